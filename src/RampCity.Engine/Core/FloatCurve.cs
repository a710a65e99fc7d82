/*
 * Stores keys in a list ordered by time and reads the value at a given time by linear
 * interpolation. AddKey finds each key's place by its time, and Evaluate relies on that order to
 * find the two keys around the requested time.
 */
namespace RampCity.Engine;

/// <summary>One key of a <see cref="FloatCurve"/>.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A keyed float curve, linear between keys, holding its end values outside them (clamped evaluation).
/// Keys are kept sorted by time.
/// </summary>
[Serializable]
public sealed class FloatCurve
{
    readonly List<CurveKey> keys = new();

    public FloatCurve() { }
    public FloatCurve(params CurveKey[] keys) { foreach (var k in keys) AddKey(k.Time, k.Value); }

    public IReadOnlyList<CurveKey> Keys => keys;
    public int Length => keys.Count;

    public void Clear() => keys.Clear();

    public int AddKey(float time, float value)
    {
        int i = 0;
        while (i < keys.Count && keys[i].Time < time) i++;
        // A key at exactly the same time is overwritten in place, so the count does not grow.
        if (i < keys.Count && keys[i].Time == time) { keys[i] = new CurveKey(time, value); return i; }
        keys.Insert(i, new CurveKey(time, value));
        return i;
    }

    public float Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        // NaN and both infinities, even the positive one, take the first key's value; NaN would
        // fail the comparisons below.
        if (n == 1 || !float.IsFinite(t)) return keys[0].Value;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                float span = b.Time - a.Time;
                // Keys (0, 10) and (2, 20) at t = 0.5 give u = 0.25 and the value 12.5.
                float u = span > 0f ? (t - a.Time) / span : 1f;
                return a.Value + (b.Value - a.Value) * u;
            }
        }
        return keys[n - 1].Value;
    }

    public FloatCurve Clone()
    {
        var c = new FloatCurve();
        // Keys are value types, so later changes to either curve leave the other alone.
        c.keys.AddRange(keys);
        return c;
    }
}
