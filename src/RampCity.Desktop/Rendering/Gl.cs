using System.Runtime.InteropServices;
using Raylib_cs;

namespace RampCity.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points the renderer needs beyond Raylib's own layer (32-bit index draws, polygon
/// offset, depth-only clears, shadow-compare sampling). They come from the loader inside the Raylib library,
/// so they talk to the same context. Call <see cref="Load"/> once the window exists.
/// </summary>
static unsafe class Gl
{
    public const uint Triangles = 0x0004;
    public const uint UnsignedInt = 0x1405;
    public const uint DepthBufferBit = 0x0100;
    public const uint ColorBufferBit = 0x4000;
    public const uint PolygonOffsetFill = 0x8037;
    public const uint Texture2D = 0x0DE1;
    public const uint TextureCompareMode = 0x884C;
    public const uint TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int Linear = 0x2601;
    public const int Nearest = 0x2600;
    public const uint TextureMinFilter = 0x2801;
    public const uint TextureMagFilter = 0x2800;

    static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    static delegate* unmanaged<float, float, void> polygonOffset;
    static delegate* unmanaged<uint, void> enable;
    static delegate* unmanaged<uint, void> disable;
    static delegate* unmanaged<uint, void> clear;
    static delegate* unmanaged<uint, uint, int, void> texParameteri;
    static delegate* unmanaged<double, void> clearDepth;
    static delegate* unmanaged<uint, uint, void> blendFunc;
    static delegate* unmanaged<void> finish;
    static delegate* unmanaged<byte, byte, byte, byte, void> colorMask;

    public static bool Loaded { get; private set; }

    public static void Load()
    {
        if (Loaded) return;
        var lib = NativeLibrary.Load(Rlgl.NativeLibName, typeof(Raylib).Assembly, null);
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Resolve(lib, "glDrawElements");
        polygonOffset = (delegate* unmanaged<float, float, void>)Resolve(lib, "glPolygonOffset");
        enable = (delegate* unmanaged<uint, void>)Resolve(lib, "glEnable");
        disable = (delegate* unmanaged<uint, void>)Resolve(lib, "glDisable");
        clear = (delegate* unmanaged<uint, void>)Resolve(lib, "glClear");
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)Resolve(lib, "glTexParameteri");
        clearDepth = (delegate* unmanaged<double, void>)Resolve(lib, "glClearDepth");
        blendFunc = (delegate* unmanaged<uint, uint, void>)Resolve(lib, "glBlendFunc");
        finish = (delegate* unmanaged<void>)Resolve(lib, "glFinish");
        colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Resolve(lib, "glColorMask");
        Loaded = true;
    }

    static IntPtr Resolve(IntPtr lib, string name)
    {
        // The loader keeps each entry point in an exported pointer variable named glad_<name>.
        var slot = NativeLibrary.GetExport(lib, "glad_" + name);
        var fn = Marshal.ReadIntPtr(slot);
        if (fn == IntPtr.Zero) throw new InvalidOperationException($"OpenGL function {name} is not available");
        return fn;
    }

    /// <summary>Draws <paramref name="count"/> indices of the bound vertex array's 32-bit index buffer from <paramref name="first"/>.</summary>
    public static void DrawTriangles(int first, int count) => drawElements(Triangles, count, UnsignedInt, (void*)((nint)first * 4));

    public static void PolygonOffset(float factor, float units)
    {
        if (factor == 0f && units == 0f) { disable(PolygonOffsetFill); return; }
        enable(PolygonOffsetFill);
        polygonOffset(factor, units);
    }

    const uint SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1;

    // Raylib's own blend switch flushes its batch and unbinds the current program, so passes switch here.
    public static void BlendAlpha() => blendFunc(SrcAlpha, OneMinusSrcAlpha);
    public static void BlendAdditive() => blendFunc(SrcAlpha, One);

    /// <summary>Whether drawing writes the target's alpha (colour is always written).</summary>
    public static void WriteAlpha(bool on) => colorMask(1, 1, 1, on ? (byte)1 : (byte)0);

    /// <summary>Waits until every command so far has been carried out (profiling only).</summary>
    public static void Finish() => finish();

    public static void ClearDepthOnly()
    {
        clearDepth(1.0);
        clear(DepthBufferBit);
    }

    /// <summary>Makes the bound 2D texture a hardware-compared, filtered shadow map.</summary>
    /// <param name="filtered">Blend the four nearest comparisons (soft edges) instead of taking one.</param>
    public static void MakeShadowCompare(bool filtered)
    {
        texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        texParameteri(Texture2D, TextureCompareFunc, Lequal);
        int f = filtered ? Linear : Nearest;
        texParameteri(Texture2D, TextureMinFilter, f);
        texParameteri(Texture2D, TextureMagFilter, f);
    }
}
