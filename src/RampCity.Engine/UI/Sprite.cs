using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// A region of a texture drawn by images, with the borders (in texture pixels: left, bottom, right, top) that
/// a sliced image keeps unstretched. Shared between the objects that show it.
/// </summary>
[SharedAsset]
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, Vector4 border = default, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }
    public Texture Texture { get; }
    /// <summary>Pixels of the texture, origin at its top left.</summary>
    public Rect Region { get; }
    /// <summary>Left, bottom, right, top, in texture pixels.</summary>
    public Vector4 Border { get; }
    public Vector2 Size => Region.Size;
    public bool HasBorder => Border != Vector4.Zero;
    /// <summary>Texture pixels per canvas unit: the sprite's natural size and its slice borders in canvas units divide by this.</summary>
    public float PixelsPerUnit { get; init; } = 1f;

    /// <summary>Texture coordinates of the region: left, top, right, bottom.</summary>
    internal Vector4 Uv
    {
        get
        {
            if (uvSize.X == Texture.Width && uvSize.Y == Texture.Height) return uv;
            float w = Math.Max(1, Texture.Width), h = Math.Max(1, Texture.Height);
            uv = new Vector4(Region.X / w, Region.Y / h, Region.XMax / w, Region.YMax / h);
            uvSize = new Vector2(Texture.Width, Texture.Height);
            return uv;
        }
    }

    Vector4 uv;
    Vector2 uvSize = new(-1f, -1f);

    public override string ToString() => Name;
}
