/*
 * Holds an immutable colour of four floats and converts, blends and compares it. Parsing hex text
 * goes through FromBytes, which divides by 255; writing it goes through ToByte, which clamps and
 * rounds back. The constructor and the multiply operators do not clamp, so channels may lie
 * outside 0..1 until they are written as bytes.
 */
using System.Globalization;

namespace RampCity.Engine;

/// <summary>A colour as four floats red, green, blue, alpha in 0..1.</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the leading '#' optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Set first, so that a failed parse returns false with white in the out parameter.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        // Eight hex digits fill a uint exactly, so this length check also keeps the parse below
        // from overflowing.
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha as the low byte, so both forms unpack alike: FF8000
        // becomes FF8000FF, giving the bytes 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Clamps before the cast because channels may exceed 1: 1.5 gives 255, and 0.5 gives 127.5,
    /// which rounds to the even 128.
    /// </summary>
    static byte ToByte(float f) => (byte)MathF.Round(Mathx.Clamp01(f) * 255f);

    /// <summary>"#RRGGBBAA" in upper-case hexadecimal.</summary>
    public string ToHexRgba() => string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>
    /// Largest difference allowed per channel, itself excluded: 0.5 and 0.50005 match, 0.5 and
    /// 0.501 do not.
    /// </summary>
    const float Tolerance = 1e-4f;
    public bool Equals(Color o) =>
        MathF.Abs(R - o.R) < Tolerance && MathF.Abs(G - o.G) < Tolerance && MathF.Abs(B - o.B) < Tolerance && MathF.Abs(A - o.A) < Tolerance;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    // Equality has a tolerance, so the hash is coarse on purpose.
    public override int GetHashCode() => HashCode.Combine(ToByte(R), ToByte(G), ToByte(B), ToByte(A));
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
