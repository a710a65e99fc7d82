namespace RampCity.Engine;

public enum TextureFilter { Point, Bilinear, Trilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>Base of pictures the renderer samples.</summary>
[SharedAsset]
public abstract class Texture
{
    public string Name { get; set; } = "texture";
    public abstract int Width { get; }
    public abstract int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    /// <summary>Moves whenever the pixels change, so the renderer re-uploads.</summary>
    public int Version { get; protected set; }
}

/// <summary>A picture with its pixels on the CPU (procedural or loaded from PNG).</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, string name = "texture")
    {
        Image = new RgbaImage(Math.Max(1, width), Math.Max(1, height));
        Name = name;
    }

    public Texture2D(RgbaImage image, string name = "texture")
    {
        Image = image;
        Name = name;
    }

    public RgbaImage Image { get; }
    public override int Width => Image.Width;
    public override int Height => Image.Height;

    public void SetPixel(int x, int y, Color c) =>
        Image.Set(x, y, (byte)(Mathx.Clamp01(c.R) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.G) * 255f + 0.5f),
            (byte)(Mathx.Clamp01(c.B) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.A) * 255f + 0.5f));

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        var p = Image.Pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Call after changing pixels.</summary>
    public void Apply() => Version++;

    /// <summary>Loads a PNG; null (and a log line) when the file is missing or damaged.</summary>
    public static Texture2D? LoadPng(string path)
    {
        try
        {
            if (!File.Exists(path)) { Log.Warning($"[assets] missing picture {path}"); return null; }
            return new Texture2D(Png.Read(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"[assets] cannot read picture {path}: {e.Message}");
            return null;
        }
    }
}

/// <summary>A picture a camera renders into (the mini-map); shown by UI raw images and materials.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "render texture")
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        Name = name;
        Wrap = TextureWrap.Clamp;
        Filter = TextureFilter.Bilinear;
    }

    readonly int width, height;
    public override int Width => width;
    public override int Height => height;
}
