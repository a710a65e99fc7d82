/*
 * Checks when a MeshRenderer gives itself a private copy of a material and when it goes on drawing
 * the shared one, then how a Material handles its colours, keywords, broken numbers and
 * transparency. Reading Material or Materials makes the copy, while SharedMaterial and
 * GetDrawnMaterial only look. The renderer tests therefore depend on the order of their reads: one
 * early read of Material would change what the later lines see.
 */
using RampCity.Engine;

namespace RampCity.Engine.Tests.Rendering;

public class MaterialCopyTests
{
    /// <summary>
    /// Assigns through SharedMaterials, so the renderers start out holding the very instances
    /// passed in and no copy exists until a test asks for one.
    /// </summary>
    static MeshRenderer MakeRenderer(string name, params Material[] mats)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterials = mats;
        return r;
    }

    [Fact]
    public void Own_material_is_copied_once_and_leaves_the_shared_one_and_other_renderers_alone()
    {
        using var host = new HeadlessHost();
        var paint = new Material("paint") { Color = Color.Red };
        var a = MakeRenderer("a", paint);
        var b = MakeRenderer("b", paint);

        // This read makes the copy and puts it in slot 0. The colour set next must therefore reach
        // renderer a alone.
        var own = a.Material!;
        own.Color = Color.Blue;

        Assert.NotSame(paint, own);
        Assert.Same(own, a.Material);           // second access: the same copy
        Assert.Same(own, a.SharedMaterial);     // and it is what the renderer now draws
        Assert.True(a.HasOwnMaterial(0));
        Assert.Equal(Color.Red, paint.Color);
        Assert.Same(paint, b.SharedMaterial);
        Assert.Equal(Color.Red, b.GetDrawnMaterial(0)!.Color);

        // A change of the shared material still reaches every renderer that shares it.
        paint.Color = Color.Green;
        Assert.Equal(Color.Green, b.GetDrawnMaterial(0)!.Color);
        // Renderer a left the shared material at its first read, so the later change to green does
        // not reach it and its own blue stays.
        Assert.Equal(Color.Blue, a.GetDrawnMaterial(0)!.Color);
    }

    [Fact]
    public void Materials_copies_every_slot_and_assigning_an_own_material_does_not_copy_it_again()
    {
        using var host = new HeadlessHost();
        var body = new Material("body");
        var glass = new Material("glass", ShaderKind.Transparent);
        var r = MakeRenderer("car", body, glass);

        var own = r.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(body, own[0]);
        Assert.NotSame(glass, own[1]);
        Assert.Equal(ShaderKind.Transparent, own[1]!.Shader);
        // The copies are not just handed out: they also take over the renderer's slots, so a
        // change to own[1] shows in what is drawn.
        Assert.Same(own[1], r.GetDrawnMaterial(1));

        var mine = new Material("mine");
        // A material assigned through Material counts as the renderer's own already, so the next
        // read returns the same instance.
        r.Material = mine;
        Assert.Same(mine, r.Material);
    }

    [Fact]
    public void Instantiated_copy_shares_the_source_materials_until_it_asks_for_its_own()
    {
        using var host = new HeadlessHost();
        var coin = new Material("coin") { Color = Color.Yellow };
        var template = GameObject.CreateTemplate("Coin");
        template.AddComponent<MeshRenderer>().SharedMaterial = coin;

        var c1 = Objects.Instantiate(template).GetComponent<MeshRenderer>()!;
        var c2 = Objects.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(coin, c1.SharedMaterial);

        // This read gives c1 its copy before the alpha changes. The read of c2.Material below then
        // copies the untouched coin material, which is why it still has alpha 1.
        c1.Material!.Alpha = 0.2f;
        Assert.Equal(1f, c2.Material!.Alpha);
        Assert.Equal(1f, coin.Alpha);
        Assert.NotSame(c1.Material, c2.Material);
    }

    [Fact]
    public void Base_colour_and_main_colour_are_one_and_emission_follows_its_keyword()
    {
        var m = new Material("tile");
        // The zero alpha is part of the check: the colour must come back with all four parts as
        // they were set.
        m.SetColor(Material.BaseColorProperty, new Color(1f, 0.027f, 0f, 0f));
        Assert.Equal(new Color(1f, 0.027f, 0f, 0f), m.Color);

        m.SetColor(Material.EmissionColorProperty, Color.White);
        // The white is stored but reads as black while the keyword is off. Enabling the keyword
        // brings it out without setting it again.
        Assert.Equal(Color.Black, m.Emission);
        m.EnableKeyword(Material.EmissionKeyword);
        Assert.Equal(Color.White, m.Emission);

        int v = m.Version;
        // A NaN is dropped before anything is stored: the version does not move and the property
        // still counts as unset.
        m.SetFloat(Material.FresnelPowerProperty, float.NaN);
        Assert.Equal(v, m.Version);
        Assert.False(m.HasFloat(Material.FresnelPowerProperty));
    }

    [Theory]
    [InlineData(ShaderKind.Lit, 1f, 2000, false)]
    [InlineData(ShaderKind.Lit, 0.5f, 2000, true)]     // a coin fading out by its alpha
    [InlineData(ShaderKind.CarPaint, 0f, 2000, true)]  // a brake light at rest
    [InlineData(ShaderKind.Transparent, 1f, 2000, true)]
    [InlineData(ShaderKind.Unlit, 1f, 3000, true)]
    public void Transparency_follows_the_shader_the_queue_and_the_colour_alpha(ShaderKind shader, float alpha, int queue, bool transparent)
    {
        // Any one of three things makes a material transparent: the Transparent shader, an alpha
        // below 1, or a late queue such as 3000. The first row has none of them and is the only
        // opaque case.
        var m = new Material("m", shader) { RenderQueue = queue };
        m.Alpha = alpha;
        Assert.Equal(transparent, m.IsTransparent);
    }
}
