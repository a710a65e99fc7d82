/*
 * Checks the three graphics presets and the post-processing volumes that supply screen effects.
 * GraphicsQuality holds one level for the whole program, so these tests open a HeadlessHost before
 * changing it and expect a new host to reset it. For effects, MakeVolume fills a volume's profile
 * and PostVolume.Resolve picks the active effect of a type from the enabled volume with the
 * highest priority, or null if there is none.
 */
using RampCity.Engine;

namespace RampCity.Engine.Tests.Rendering;

public class QualityAndPostTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 2)]   // the dashboard's "High" asks for level 5
    [InlineData(3, 2)]
    [InlineData(-4, 0)]
    public void Quality_levels_clamp_to_the_three_presets(int asked, int applied)
    {
        using var host = new HeadlessHost();
        // The level is asked for through Platform and read back through GraphicsQuality, so the
        // test covers the link between them as well as the clamping: 5 becomes 2 and -4 becomes 0.
        RampCity.Engine.Platform.QualityLevel = asked;
        Assert.Equal(applied, GraphicsQuality.Level);
        Assert.Same(GraphicsQuality.Presets[applied], GraphicsQuality.Current);
    }

    [Fact]
    public void Presets_grow_in_cost_from_low_to_high_and_low_has_no_shadow_map()
    {
        var p = GraphicsQuality.Presets;
        Assert.Equal(3, p.Count);
        Assert.Equal(0, p[0].ShadowMapSize);
        for (int i = 1; i < p.Count; i++)
        {
            // Shadow size and draw distance must rise strictly from preset to preset, while the
            // two checks after them let neighbours be equal.
            Assert.True(p[i].ShadowMapSize > p[i - 1].ShadowMapSize);
            Assert.True(p[i].DrawDistance > p[i - 1].DrawDistance);
            Assert.True(p[i].ParticleBudget >= p[i - 1].ParticleBudget);
            Assert.True(p[i].PostEffects >= p[i - 1].PostEffects);
        }
    }

    [Fact]
    public void Changing_the_level_tells_listeners_once_and_a_new_world_starts_at_medium()
    {
        using (new HeadlessHost())
        {
            int calls = 0;
            // A named function and not a lambda, so that the finally block can remove the same
            // handler. The event belongs to the type and outlives the host, so a handler left on
            // it would go on counting in later tests.
            void OnChanged(int _) => calls++;
            GraphicsQuality.Changed += OnChanged;
            try
            {
                GraphicsQuality.SetLevel(0);
                // The first call moves the level from 1 to 0 and raises the event. The second
                // changes nothing and must stay silent.
                GraphicsQuality.SetLevel(0);
                Assert.Equal(1, calls);
            }
            finally { GraphicsQuality.Changed -= OnChanged; }
        }
        // The first host left the level at 0, so a 1 here shows that a new host resets it.
        using (new HeadlessHost()) Assert.Equal(1, GraphicsQuality.Level);
    }

    static PostVolume MakeVolume(float priority, Action<PostProfile> fill)
    {
        var v = new GameObject("volume").AddComponent<PostVolume>();
        v.Priority = priority;
        fill(v.Profile);
        return v;
    }

    [Fact]
    public void The_highest_priority_active_effect_applies_and_switched_off_ones_are_skipped()
    {
        using var host = new HeadlessHost();
        var global = MakeVolume(0f, p => p.Add<ColorAdjustments>().Saturation = 10f);
        var menu = MakeVolume(5f, p => p.Add<ColorAdjustments>().Saturation = -50f);
        Assert.Equal(-50f, PostVolume.Resolve<ColorAdjustments>()!.Saturation);

        // Switching off one effect lets the next volume in priority show through: -50 gives way to
        // 10. Disabling the remaining volume then leaves nothing to resolve.
        menu.Profile.Get<ColorAdjustments>()!.Active = false;
        Assert.Equal(10f, PostVolume.Resolve<ColorAdjustments>()!.Saturation);

        global.Enabled = false;
        Assert.Null(PostVolume.Resolve<ColorAdjustments>());
        Assert.Null(PostVolume.Resolve<Glitch>());
    }

    [Fact]
    public void Effect_settings_stay_in_range_and_ignore_broken_numbers()
    {
        var c = new ColorAdjustments { Saturation = -250f, Contrast = 400f };
        Assert.Equal(-100f, c.Saturation);
        Assert.Equal(100f, c.Contrast);
        // NaN cannot be clamped to either end, so the setter keeps the last good value, here the
        // -100 from the clamp above.
        c.Saturation = float.NaN;
        Assert.Equal(-100f, c.Saturation);

        var dof = new DepthOfField { FocusDistance = 0.01f };
        Assert.Equal(DepthOfField.MinFocusDistance, dof.FocusDistance);
        // These two effects start switched off, unlike ColorAdjustments, which the volume test
        // resolves without ever setting Active.
        Assert.False(new DepthOfField().Active);
        Assert.False(new Glitch().Active);

        var blur = new AccumulationBlur { Amount = 1f };
        Assert.True(blur.Amount < 1f); // a full share of the old picture would freeze the screen
        blur.Amount = -2f;
        Assert.Equal(0f, blur.Amount);
    }

    [Fact]
    public void A_copied_volume_switches_its_own_effects()
    {
        using var host = new HeadlessHost();
        var v = MakeVolume(0f, p => p.Add<Glitch>());
        var copy = Objects.Instantiate(v.GameObject).GetComponent<PostVolume>()!;
        // The copy must have its own profile and its own effect objects. If either were shared,
        // this line would switch the glitch on in the source as well.
        copy.Profile.Get<Glitch>()!.Active = true;
        Assert.False(v.Profile.Get<Glitch>()!.Active);
        Assert.True(copy.Profile.Add<Glitch>().Active); // Add returns the one already there
    }
}
