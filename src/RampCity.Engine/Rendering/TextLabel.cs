using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Text shown in the 3D world at the object's position (names and places above race cars). It turns to face
/// the camera unless <see cref="FaceCamera"/> is off, in which case it lies in the object's XY plane.
/// </summary>
public sealed class TextLabel : Behaviour
{
    internal static readonly List<TextLabel> active = new();

    static TextLabel() => EngineLoop.ResetStatics += () => active.Clear();

    public static IReadOnlyList<TextLabel> Active => active;

    float size = 0.5f;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>A dark rim around the letters keeps them readable on any background (clear: none).</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.75f);
    /// <summary>Height of a line of text, metres.</summary>
    public float Size { get => size; set => size = float.IsFinite(value) && value > 0f ? value : size; }
    public bool FaceCamera { get; set; } = true;
    /// <summary>Keep the same size on screen whatever the distance (then <see cref="Size"/> is at 10 m).</summary>
    public bool ConstantScreenSize { get; set; }
    /// <summary>Offset from the object's position, world metres.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Hidden behind walls and cars (off: always on top).</summary>
    public bool DepthTest { get; set; } = true;
    /// <summary>Not drawn farther than this from the camera, metres (0: the camera's own draw distance).</summary>
    public float MaxDistance { get; set; }

    public Vector3 WorldPosition => Transform.Position + Offset;

    protected override void OnEnabled() => active.Add(this);
    protected override void OnDisabled() => active.Remove(this);
}
