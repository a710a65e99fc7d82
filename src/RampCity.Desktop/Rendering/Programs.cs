/*
 * Compiles the surface and billboard programs and stores the location of each uniform in a field,
 * so drawing code passes integers to the ShaderProgram setters instead of looking names up per
 * draw. The constructors do the work: they build a ShaderProgram, which throws when the shader
 * does not compile, and then resolve the names against it. Each object owns its program and
 * unloads it in Dispose. QuadBatch.Draw expects a QuadProgram that is already in use and sets only
 * its texture, tint and additive flag, so the matrix, view position and fog must be set before
 * that call.
 */
namespace RampCity.Desktop.Rendering;

/// <summary>A lit, car-paint or unlit surface program with its uniform locations.</summary>
sealed class SurfaceProgram : IDisposable
{
    public readonly ShaderProgram P;
    public readonly int Mvp, Model, NormalMatrix, ShadowMatrix, TexST, ShadowNormalBias;
    public readonly int Texture, ColDiffuse, Emission, Smoothness, DoubleSided;
    public readonly int ViewPos, SunDir, SunColor, AmbientSky, AmbientGround, FogColor, FogRange;
    public readonly int LightPosRange, LightColor, LightSpot, LightCount;
    public readonly int ShadowMap, ShadowParams;
    /// <summary>
    /// The shader declares these only under CARPAINT. Other variants get -1 here, which the setters
    /// skip, so setting them on a plain program does no harm.
    /// </summary>
    public readonly int FresnelColor, FresnelColor2, FresnelPower;
    /// <summary>
    /// Copied from the constructor argument and not checked against defines, so the caller has to
    /// keep the two in agreement.
    /// </summary>
    public readonly bool Lit;
    /// <summary>Position in the opaque sort (programs drawn together).</summary>
    public readonly int Index;
    /// <summary>The light set last uploaded (a bit per chosen light), -1 when unknown.</summary>
    public int LightSet = -1;
    /// <summary>The sun is switched off for the current draw (a layer outside its culling mask).</summary>
    public bool SunOff;

    public SurfaceProgram(string name, string defines, bool lit, int index)
    {
        Index = index;
        // The vertex stage is the same for each variant; only the fragment stage changes with
        // defines.
        P = new ShaderProgram(name, ShaderSources.LitVertex, ShaderSources.Fragment(defines));
        Lit = lit;
        Mvp = P.Loc("mvp"); Model = P.Loc("matModel"); NormalMatrix = P.Loc("matNormal");
        ShadowMatrix = P.Loc("shadowMatrix"); TexST = P.Loc("texST"); ShadowNormalBias = P.Loc("shadowNormalBias");
        Texture = P.Loc("texture0"); ColDiffuse = P.Loc("colDiffuse"); Emission = P.Loc("emission");
        Smoothness = P.Loc("smoothness"); DoubleSided = P.Loc("doubleSided");
        ViewPos = P.Loc("viewPos"); SunDir = P.Loc("sunDir"); SunColor = P.Loc("sunColor");
        AmbientSky = P.Loc("ambientSky"); AmbientGround = P.Loc("ambientGround");
        FogColor = P.Loc("fogColor"); FogRange = P.Loc("fogRange");
        LightPosRange = P.Loc("lightPosRange"); LightColor = P.Loc("lightColor"); LightSpot = P.Loc("lightSpot");
        LightCount = P.Loc("lightCount");
        ShadowMap = P.Loc("shadowMap"); ShadowParams = P.Loc("shadowParams");
        FresnelColor = P.Loc("fresnelColor"); FresnelColor2 = P.Loc("fresnelColor2"); FresnelPower = P.Loc("fresnelPower");
    }

    public void Dispose() => P.Dispose();
}

/// <summary>The billboard program (particles, labels, blob shadows).</summary>
sealed class QuadProgram : IDisposable
{
    public readonly ShaderProgram P;
    public readonly int Mvp, ViewPos, Texture, Tint, FogColor, FogRange, Additive;

    public QuadProgram()
    {
        P = new ShaderProgram("quads", ShaderSources.QuadVertex, ShaderSources.QuadFragment);
        Mvp = P.Loc("mvp"); ViewPos = P.Loc("viewPos"); Texture = P.Loc("texture0"); Tint = P.Loc("tint");
        FogColor = P.Loc("fogColor"); FogRange = P.Loc("fogRange"); Additive = P.Loc("additive");
    }

    public void Dispose() => P.Dispose();
}
