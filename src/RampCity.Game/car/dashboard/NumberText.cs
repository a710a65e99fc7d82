using System.Globalization;

namespace RampCity.Game;

/// <summary>Whole numbers as text ("0" format) without building a string every frame: 0..999 are made once.</summary>
public static class NumberText
{
    static readonly string[] table = Make();

    static string[] Make()
    {
        var t = new string[1000];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>The value rounded to a whole number, as text; NaN reads 0.</summary>
    public static string Of(float value)
    {
        if (!float.IsFinite(value)) return table[0];
        int n = (int)MathF.Round(value);
        return (uint)n < (uint)table.Length ? table[n] : n.ToString(CultureInfo.InvariantCulture);
    }
}
