using System.Numerics;
using System.Runtime.InteropServices;

namespace RampCity.Engine;

/// <summary>A colour packed as four bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly struct Rgba32 : IEquatable<Rgba32>
{
    public readonly byte R, G, B, A;

    public Rgba32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }

    public static Rgba32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float f) => (byte)(Mathx.Clamp01(f) * 255f + 0.5f);

    public bool Equals(Rgba32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Rgba32 o && Equals(o);
    public override int GetHashCode() => (R << 24) | (G << 16) | (B << 8) | A;
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}

/// <summary>A corner of an interface triangle: window pixel, texture coordinate (0,0 top left), colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Rgba32 Color;

    public UiVertex(Vector2 position, Vector2 uv, Rgba32 color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>A letter to draw: its code point, the pen position on the baseline in the run's own units, its colour.</summary>
public readonly record struct UiGlyph(int Codepoint, Vector2 Pen, Rgba32 Color);

public enum UiCommandKind : byte
{
    /// <summary>
    /// Vertices [First, First + Count) in fours (a, b, c, d: the triangles a-b-c and a-c-d; a lone triangle
    /// repeats its last corner), textured with <see cref="UiCommand.Texture"/> (white when null).
    /// </summary>
    Quads,
    /// <summary>Glyphs [First, First + Count) of one font style, placed by <see cref="UiCommand.Transform"/>.</summary>
    Text,
}

/// <summary>One draw call of the interface, in drawing order.</summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    public Texture? Texture;
    public int First;
    public int Count;
    /// <summary>Scissor in window pixels when <see cref="Clipped"/>.</summary>
    public bool Clipped;
    public Rect Clip;
    /// <summary>Text: from the run's units (y up, baseline pens) to window pixels.</summary>
    public Matrix3x2 Transform;
    /// <summary>Text: the em size in the run's units.</summary>
    public float FontSize;
    /// <summary>Text: window pixels per unit of the canvas, so <see cref="FontSize"/> × this is the em at rest (a run drawn larger or smaller is being scaled or turned).</summary>
    public float CanvasScale;
    public bool Bold;
}

/// <summary>What the interface draws this frame: triangles and glyph runs, in order. Rebuilt each frame into the same buffers.</summary>
public sealed class UiDrawList
{
    /// <summary>Lays every canvas out for a window of that size and returns what to draw (the same list object every frame).</summary>
    public static UiDrawList Build(int screenWidth, int screenHeight) => UiSystem.BuildDrawList(screenWidth, screenHeight);

    UiVertex[] vertices = new UiVertex[4096];
    UiGlyph[] glyphs = new UiGlyph[1024];
    UiCommand[] commands = new UiCommand[256];

    public int VertexCount { get; private set; }
    public int GlyphCount { get; private set; }
    public int CommandCount { get; private set; }
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<UiGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);
    public ReadOnlySpan<UiCommand> Commands => commands.AsSpan(0, CommandCount);

    // The clip the next primitives get.
    internal bool clipped;
    internal Rect clip;

    internal void Clear()
    {
        VertexCount = GlyphCount = CommandCount = 0;
        clipped = false;
    }

    /// <summary>The vertex array the reserved slots live in (valid until the next reservation).</summary>
    internal UiVertex[] VertexArray => vertices;

    /// <summary>Reserves vertex slots in a quad command with this texture (continuing the last one when it matches); returns the first slot.</summary>
    internal int Reserve(Texture? texture, int vertexCount)
    {
        Grow(ref vertices, VertexCount + vertexCount);
        int start = VertexCount;
        VertexCount += vertexCount;
        if (CommandCount > 0)
        {
            ref var last = ref commands[CommandCount - 1];
            if (last.Kind == UiCommandKind.Quads && ReferenceEquals(last.Texture, texture) && SameClip(ref last))
            {
                last.Count += vertexCount;
                return start;
            }
        }
        ref var c = ref NewCommand();
        c.Kind = UiCommandKind.Quads;
        c.Texture = texture;
        c.First = start;
        c.Count = vertexCount;
        return start;
    }

    /// <summary>Gives back vertex slots reserved but not filled (clipped-away primitives).</summary>
    internal void Trim(int unused)
    {
        if (unused <= 0 || CommandCount == 0) return;
        ref var last = ref commands[CommandCount - 1];
        if (last.Kind != UiCommandKind.Quads) return;
        unused = Math.Min(unused, last.Count);
        last.Count -= unused;
        VertexCount -= unused;
        if (last.Count == 0) CommandCount--;
    }

    internal void BeginText(Matrix3x2 transform, float fontSize, float canvasScale, bool bold)
    {
        ref var c = ref NewCommand();
        c.Kind = UiCommandKind.Text;
        c.Texture = null;
        c.First = GlyphCount;
        c.Count = 0;
        c.Transform = transform;
        c.FontSize = fontSize;
        c.CanvasScale = canvasScale;
        c.Bold = bold;
    }

    internal void AddGlyph(in UiGlyph g)
    {
        Grow(ref glyphs, GlyphCount + 1);
        glyphs[GlyphCount++] = g;
        commands[CommandCount - 1].Count++;
    }

    internal void EndText()
    {
        if (CommandCount > 0 && commands[CommandCount - 1].Kind == UiCommandKind.Text && commands[CommandCount - 1].Count == 0) CommandCount--;
    }

    bool SameClip(ref UiCommand c) => c.Clipped == clipped && (!clipped || c.Clip == clip);

    ref UiCommand NewCommand()
    {
        Grow(ref commands, CommandCount + 1);
        ref var c = ref commands[CommandCount++];
        c = default;
        c.Clipped = clipped;
        c.Clip = clip;
        return ref c;
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
