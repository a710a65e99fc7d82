/*
 * Holds the GLSL text for each drawing stage: lit surfaces, shadow depth, sky, billboards and post
 * passes. A vertex and a fragment source work as a pair when the out and in names match, and C#
 * code reaches uniforms by name, so a rename on one side alone gives location -1 and the uniform
 * stays silently unset. LitFragment and UberFragment carry no #version line and are switched by
 * #ifdef, so a header with the defines has to go in front; Fragment does this for LitFragment.
 * Billboards and lit surfaces repeat one fog formula, so change both together.
 */
namespace RampCity.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the renderer. Matrices arrive as the engine writes them (row vectors), so the
/// shaders multiply vectors on the left: <c>vec4(p, 1.0) * mvp</c>.
/// </summary>
static class ShaderSources
{
    /// <summary>
    /// Sizes both the arrays in SceneLights and, through MAX_LIGHTS, the uniform arrays in GLSL, so
    /// the two sides agree. Lit fragments loop over lightCount entries, so a higher limit can cost
    /// time per pixel, and SceneLights.SetFor keeps one bit per light in an int. A light fades as
    /// (1 - distance / range) squared: with range 10, distance 5 gives 0.25 and distance 10 gives
    /// 0, so leaving out lights that do not reach an object causes no visible step. A spot's w is
    /// its edge cosine; 0.5 (a 60 degree half angle) reaches full strength at 0.625.
    /// </summary>
    public const int MaxPointLights = 4;

    // ---------------------------------------------------------------- lit surfaces
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 shadowMatrix;
        uniform vec4 texST;
        uniform float shadowNormalBias;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 shadowCoord;
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * matModel;
            vec3 n = normalize((vec4(vertexNormal, 0.0) * matNormal).xyz);
            fragPos = world.xyz;
            fragNormal = n;
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            shadowCoord = (vec4(world.xyz + n * shadowNormalBias, 1.0) * shadowMatrix).xyz;
            gl_Position = vec4(vertexPosition, 1.0) * mvp;
        }
        """;

    /// <summary>Fragment program of lit surfaces; CARPAINT adds the two fresnel colours, UNLIT skips lighting.</summary>
    public const string LitFragment = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 shadowCoord;
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float smoothness;
        uniform int doubleSided;

        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 fogColor;
        uniform vec2 fogRange;

        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightSpot[MAX_LIGHTS];
        uniform int lightCount;

        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowParams;

        #ifdef CARPAINT
        uniform vec4 fresnelColor;
        uniform vec4 fresnelColor2;
        uniform float fresnelPower;
        #endif

        float sunShadow()
        {
        #ifndef SHADOWS
            return 1.0;
        #else
            vec3 c = shadowCoord;
            float lit;
        #ifdef SOFT_SHADOWS
            float t = shadowParams.y;
            lit = 0.25 * (texture(shadowMap, vec3(c.xy + vec2(-t, -t), c.z))
                        + texture(shadowMap, vec3(c.xy + vec2( t, -t), c.z))
                        + texture(shadowMap, vec3(c.xy + vec2(-t,  t), c.z))
                        + texture(shadowMap, vec3(c.xy + vec2( t,  t), c.z)));
        #else
            lit = texture(shadowMap, c);
        #endif
            lit = c.z >= 1.0 ? 1.0 : lit;
            // Fade out towards the edge of the shadowed area instead of ending in a hard line.
            vec2 e = abs(c.xy - 0.5) * 2.0;
            float edge = smoothstep(0.8, 1.0, max(e.x, e.y));
            return mix(1.0, mix(1.0, lit, shadowParams.x), 1.0 - edge);
        #endif
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 rgb;
        #ifdef UNLIT
            rgb = base.rgb + emission;
        #else
            vec3 n = normalize(fragNormal);
            if (doubleSided != 0 && !gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPos;
            vec3 v = normalize(toEye);
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            float shadow = sunShadow();
            // Merged static geometry carries each material's smoothness in the vertex alpha.
            float gloss = clamp(smoothness * fragColor.a, 0.0, 1.0);
            float specPower = exp2(1.0 + 10.0 * gloss);
            vec3 h = normalize(l + v);
        #ifdef FAR
            // Far away (and in the fog) highlights are too small to see.
            float spec = 0.0;
        #else
            float spec = pow(max(dot(n, h), 0.0), specPower) * gloss * (specPower + 8.0) / 64.0;
        #endif
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 diffuse = ambient + sunColor * ndl * shadow;
            vec3 specular = sunColor * (spec * shadow * step(0.0, ndl));
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPosRange[i].xyz - fragPos;
                float dist2 = dot(d, d);
                float range = lightPosRange[i].w;
                if (dist2 >= range * range) continue;
                vec3 ld = d * inversesqrt(max(dist2, 1e-6));
                float att = 1.0 - sqrt(dist2) / range;
                att *= att;
                if (lightSpot[i].w > -1.5)
                {
                    float cd = dot(-ld, lightSpot[i].xyz);
                    att *= smoothstep(lightSpot[i].w, mix(lightSpot[i].w, 1.0, 0.25), cd);
                }
                float pl = max(dot(n, ld), 0.0);
                diffuse += lightColor[i].rgb * (pl * att);
                vec3 ph = normalize(ld + v);
                specular += lightColor[i].rgb * (pow(max(dot(n, ph), 0.0), specPower) * gloss * att * step(0.0, pl));
            }
            #ifdef CARPAINT
            float facing = clamp(dot(n, v), 0.0, 1.0);
            float f = pow(1.0 - facing, max(fresnelPower, 0.01));
            vec3 paint = mix(base.rgb, fresnelColor.rgb, clamp(f * fresnelColor.a * 1.5, 0.0, 1.0));
            vec3 r = reflect(-v, n);
            vec3 sky = mix(ambientGround, ambientSky * 1.35, smoothstep(-0.2, 0.4, r.y));
            vec3 coat = sky * fresnelColor2.rgb * (0.08 + 0.6 * f) * fresnelColor2.a;
            rgb = paint * diffuse + specular * 1.6 + coat + emission;
            #else
            rgb = base.rgb * diffuse + specular + emission;
            #endif
        #endif
            float dist = length(viewPos - fragPos);
            float fog = clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0) * fogColor.a;
            rgb = mix(rgb, fogColor.rgb, fog);
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// The order of the pieces matters: #version must come first, MAX_LIGHTS must precede the
    /// arrays that use it, and defines is joined straight to the body, so a non-empty value has to
    /// end in a newline. SOFT_SHADOWS has an effect only together with SHADOWS, and FAR removes
    /// only the sun's highlight. CARPAINT changes nothing in main when UNLIT is set. Shadows fade
    /// near the map's edge: at c.x 0.95 with c.y central, e.x is 0.9 and half the shadow is left.
    /// fogRange holds a start and a reciprocal width: (50, 0.01) gives 0.5 at distance 100, before
    /// fogColor.a.
    /// </summary>
    public static string Fragment(string defines) => "#version 330\n#define MAX_LIGHTS " + MaxPointLights + "\n" + defines + LitFragment;

    // ---------------------------------------------------------------- shadow depth
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = vec4(vertexPosition, 1.0) * mvp; }
        """;

    /// <summary>
    /// The colour written here carries no information: a depth-only target has no colour texture,
    /// and the rasteriser fills the depth buffer from gl_Position. No texture is read, so a surface
    /// with transparent texels casts the shadow of its whole geometry. The lit pass finds the
    /// matching texel only if its shadowMatrix describes the same projection as the mvp used here,
    /// moved into the 0 to 1 range. LitVertex takes the xyz of that product without dividing by w,
    /// which works for a parallel projection, where w stays 1, but not for a perspective one.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // ---------------------------------------------------------------- sky dome (a full-screen triangle at the far plane)
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Each pixel builds its view ray from camForward plus ndc times camRight and camUp. No field
    /// of view or aspect ratio is applied here, so those two vectors must arrive already scaled by
    /// them: with unit vectors, the right edge of the screen looks 45 degrees off centre. SkyVertex
    /// puts the triangle at depth 1.0, so the depth test has to accept equal values for the sky to
    /// show over a buffer cleared to 1. sunDir is the way light travels, hence the negation. A
    /// sunCos of 0.99999 or more turns off both disc and glow. Below the horizon, groundColor takes
    /// over fully at up = -0.08.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        out vec4 finalColor;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunCos;
        void main()
        {
            vec3 d = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            float up = d.y;
            vec3 sky = mix(skyHorizon, skyTop, pow(clamp(up, 0.0, 1.0), 0.55));
            // A bright haze band just above the horizon, then the ground colour below it.
            sky += (skyHorizon * 0.12) * exp(-abs(up) * 18.0);
            vec3 below = mix(skyHorizon, groundColor, smoothstep(0.0, 0.08, -up));
            vec3 c = up >= 0.0 ? sky : below;
            vec3 l = -sunDir;
            float s = dot(d, l);
            if (sunCos < 0.99999 && up > -0.02)
            {
                float disc = smoothstep(sunCos, mix(sunCos, 1.0, 0.35), s);
                float glow = pow(max(s, 0.0), 64.0) * 0.45 + pow(max(s, 0.0), 8.0) * 0.12;
                c += sunColor * glow + vec3(1.0, 0.97, 0.88) * disc * 1.5;
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    // ---------------------------------------------------------------- billboards (particles, labels, blob shadows)
    public const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec2 fragUV;
        out vec4 fragColor;
        out float fragDist;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragDist = length(vertexPosition - viewPos);
            gl_Position = vec4(vertexPosition, 1.0) * mvp;
        }
        """;

    /// <summary>
    /// Fragments with alpha at or below 0.003 are discarded and write neither colour nor depth; one
    /// step of an 8-bit alpha, about 0.0039, still passes. The fog branches differ because additive
    /// quads are added to what is already drawn: mixing in fogColor would brighten it, so they fade
    /// to black instead, and fog 0.75 leaves a quarter of their light. The flag must therefore
    /// agree with the blend state; QuadBatch.Draw sets both from the same run. fragDist is measured
    /// at the corners and interpolated, so fog is only approximate on a quad that is large compared
    /// with its distance.
    /// </summary>
    public const string QuadFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in float fragDist;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform int additive;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor * tint;
            if (c.a <= 0.003) discard;
            float fog = clamp((fragDist - fogRange.x) * fogRange.y, 0.0, 1.0) * fogColor.a;
            if (additive != 0) c.rgb *= (1.0 - fog);
            else c.rgb = mix(c.rgb, fogColor.rgb, fog);
            finalColor = c;
        }
        """;

    // ---------------------------------------------------------------- post processing
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>Down-sizing: four bilinear taps average a 4x4 block of the source (<c>direction</c> = one source texel).</summary>
    public const string DownsampleFragment = """
        #version 330
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        void main()
        {
            vec2 t = direction;
            vec3 c = texture(texture0, uv + vec2(-t.x, -t.y)).rgb + texture(texture0, uv + vec2(t.x, -t.y)).rgb
                   + texture(texture0, uv + vec2(-t.x, t.y)).rgb + texture(texture0, uv + vec2(t.x, t.y)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>Separable 9-tap blur along <c>direction</c> (in texels).</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        void main()
        {
            vec4 c = texture(texture0, uv) * 0.227027;
            c += texture(texture0, uv + direction * 1.384615) * 0.316216;
            c += texture(texture0, uv - direction * 1.384615) * 0.316216;
            c += texture(texture0, uv + direction * 3.230769) * 0.070270;
            c += texture(texture0, uv - direction * 3.230769) * 0.070270;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    /// <summary>
    /// The final pass, compiled per combination of effects (DOF, GLITCH; RESOLVE writes only the depth-of-field
    /// result with <c>outAlpha</c> for accumulation): then colour adjustments, vignette and fade.
    /// Effects are switched by compiling them in or out, since a software rasteriser pays for both sides of a branch.
    /// </summary>
    public const string UberFragment = """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D blurTex;
        uniform sampler2D depthTex;
        uniform vec4 dof;
        uniform vec2 clipPlanes;
        uniform float outAlpha;
        uniform vec4 glitch;
        uniform vec4 grade;
        uniform vec4 colorFilter;
        uniform vec4 vignette;
        uniform vec4 vignetteColor;
        uniform vec4 fade;
        uniform vec2 texel;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        vec3 sceneAt(vec2 p)
        {
            vec3 c = texture(texture0, p).rgb;
        #ifdef DOF
            float z = texture(depthTex, p).r * 2.0 - 1.0;
            float n = clipPlanes.x, f = clipPlanes.y;
            float d = 2.0 * n * f / (f + n - z * (f - n));
            float coc = clamp(abs(d - dof.x) / dof.y, 0.0, 1.0) * dof.w;
            c = mix(c, texture(blurTex, p).rgb, coc);
        #endif
            return c;
        }

        void main()
        {
            vec2 p = uv;
        #ifdef RESOLVE
            finalColor = vec4(sceneAt(p), outAlpha);
        #else
            vec3 c;
        #ifdef GLITCH
            float k = glitch.x;
            float t = glitch.y;
            float band = floor(p.y * 24.0 + floor(t * 9.0) * 3.0);
            float r = hash(vec2(band, floor(t * 12.0)));
            float shift = (r > 1.0 - 0.35 * k) ? (hash(vec2(band, t)) - 0.5) * 0.18 * k : 0.0;
            float line = (hash(vec2(floor(p.y / texel.y * 0.5), floor(t * 30.0))) - 0.5) * 0.004 * k;
            p.x = fract(p.x + shift + line);
            float split = (0.004 + 0.012 * r) * k;
            c.r = sceneAt(p + vec2(split, 0.0)).r;
            c.g = sceneAt(p).g;
            c.b = sceneAt(p - vec2(split, 0.0)).b;
            float grain = hash(p * 731.0 + t) - 0.5;
            c += grain * 0.22 * k;
            c *= 1.0 - 0.18 * k * step(0.5, fract(p.y / texel.y * 0.5));
        #else
            c = sceneAt(p);
        #endif
            c *= grade.x;
            c = (c - 0.5) * grade.y + 0.5;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, grade.z);
            c *= colorFilter.rgb;
            vec2 q = (uv - 0.5) * vec2(vignette.z, 1.0);
            float v = smoothstep(0.85 - vignette.y * 0.6, 1.25 - vignette.y * 0.35, length(q) * 1.5);
            c = mix(c, vignetteColor.rgb, v * vignette.x);
            c = mix(c, fade.rgb, fade.a);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        #endif
        }
        """;
}
