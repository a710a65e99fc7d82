/*
 * Checks angle differences, hex colours, the seeded random source and keyed float curves. The
 * tests call the helpers directly and need no headless host. The random test depends on shared
 * state: Rand.Seed resets a static generator which each later draw advances, so the order of calls
 * decides the numbers.
 */
using RampCity.Engine;

namespace RampCity.Engine.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-194f, -228f, -34f)]
    public void DeltaAngle_takes_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(a, b), 3);

    /// <summary>
    /// A channel is its byte over 255, so hex 80 is 128 / 255 = 0.50196, and six digits without
    /// alpha give alpha 1. The expected values are rounded to five places, so colour equality has
    /// to accept a tiny difference.
    /// </summary>
    [Theory]
    [InlineData("#FF8000FF", 1f, 0.50196f, 0f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 0.50196f)]
    [InlineData("12AB34", 0.07059f, 0.67059f, 0.20392f, 1f)]
    public void Colour_hex_parse_and_format(string hex, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.True(Color.TryParseHex(c.ToHexRgba(), out var back));
        Assert.Equal(c, back);
    }

    [Fact]
    public void Random_is_repeatable_and_ranges_hold_their_bounds()
    {
        Rand.Seed(7);
        var a = Enumerable.Range(0, 50).Select(_ => Rand.Range(0, 10)).ToArray();
        Rand.Seed(7);
        var b = Enumerable.Range(0, 50).Select(_ => Rand.Range(0, 10)).ToArray();
        Assert.Equal(a, b);
        // The integer range leaves out its upper bound, so 10 must not appear; an empty range such
        // as 3 to 3 returns its lower bound.
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        Assert.Equal(3, Rand.Range(3, 3));
        for (int i = 0; i < 1000; i++) Assert.InRange(Rand.Range(1000f, 1999f), 1000f, 1999f);
    }

    [Fact]
    public void Curve_evaluates_linearly_and_holds_its_ends()
    {
        var c = new FloatCurve(new CurveKey(0, 2), new CurveKey(10, 2.5f), new CurveKey(40, 0));
        Assert.Equal(2f, c.Evaluate(-5));
        // 5 lies halfway between the keys at 0 and 10, so the result is halfway from 2 to 2.5.
        Assert.Equal(2.25f, c.Evaluate(5), 4);
        Assert.Equal(0f, c.Evaluate(100));
        // NaN has no place among the keys and must give the first key's value, not spread into the
        // result.
        Assert.Equal(2f, c.Evaluate(float.NaN));
    }
}
