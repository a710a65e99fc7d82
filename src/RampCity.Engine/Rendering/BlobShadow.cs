using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// A soft dark patch on the ground under an object (cars), drawn at the quality level without sun shadows.
/// The ground point comes from <see cref="GroundProbe"/> when the physics layer provides one, else from a flat
/// ground at the object's position plus <see cref="Offset"/>.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    internal static readonly List<BlobShadow> active = new();

    static BlobShadow() => EngineLoop.ResetStatics += () => { active.Clear(); GroundProbe = null; };

    public static IReadOnlyList<BlobShadow> Active => active;

    /// <summary>
    /// Finds the ground below a point: (from, longest distance) to the hit point and its normal, or null when
    /// nothing is below. Set by the physics layer.
    /// </summary>
    public static Func<Vector3, float, (Vector3 Point, Vector3 Normal)?>? GroundProbe { get; set; }

    /// <summary>Width (local X) and length (local Z) of the patch, metres.</summary>
    public Vector2 Size { get; set; } = new(2f, 4.2f);
    /// <summary>0..1 darkness at the centre.</summary>
    public float Opacity { get; set; } = 0.55f;
    /// <summary>From the object's position to the patch when no probe answers (usually down to the wheels' base).</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Farther above the ground than this, the patch fades out, metres.</summary>
    public float FadeHeight { get; set; } = 6f;
    /// <summary>Drawn at every quality level, not only where sun shadows are off.</summary>
    public bool AlwaysShow { get; set; }

    /// <summary>Where the patch lies now: centre, ground normal and 0..1 strength (0: not drawn).</summary>
    public (Vector3 Center, Vector3 Normal, float Strength) Placement()
    {
        var from = Transform.Position;
        float fade = FadeHeight > 0.01f && float.IsFinite(FadeHeight) ? FadeHeight : 6f;
        var probe = GroundProbe;
        if (probe != null)
        {
            var hit = probe(from, fade);
            if (hit == null) return (from, Vector3.UnitY, 0f);
            var (point, normal) = hit.Value;
            if (!Vec3.IsFinite(point) || !Vec3.IsFinite(normal)) return (from, Vector3.UnitY, 0f);
            float h = Vector3.Distance(from + Offset, point);
            float s = Mathx.Clamp01(1f - h / fade);
            return (point + normal * 0.03f, Vec3.SafeNormalize(normal), s * Mathx.Clamp01(Opacity));
        }
        return (from + Offset + new Vector3(0f, 0.03f, 0f), Vector3.UnitY, Mathx.Clamp01(Opacity));
    }

    protected override void OnEnabled() => active.Add(this);
    protected override void OnDisabled() => active.Remove(this);
}
