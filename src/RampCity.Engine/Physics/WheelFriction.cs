using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Tyre grip against slip: rises smoothly from 0 to the extremum, eases to the asymptote, then stays flat;
/// everything times the stiffness.
/// </summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Grip coefficient at a slip magnitude (never negative, never NaN).</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        if (!float.IsFinite(slip)) slip = 0f;
        float es = MathF.Max(ExtremumSlip, 1e-4f);
        float asl = MathF.Max(AsymptoteSlip, es + 1e-4f);
        float v;
        if (slip <= es)
        {
            float t = slip / es;
            v = ExtremumValue * t * (2f - t); // rises with full slope, flattens at the extremum
        }
        else if (slip < asl)
        {
            float t = (slip - es) / (asl - es);
            t = t * t * (3f - 2f * t);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
        }
        else v = AsymptoteValue;
        float r = v * Stiffness;
        return float.IsFinite(r) && r > 0f ? r : 0f;
    }

    /// <summary>The highest grip the curve reaches.</summary>
    public readonly float Peak => MathF.Max(0f, MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness);
}

/// <summary>Suspension spring (N/m), damper (N·s/m) and target position (0 = fully out, 1 = fully in).</summary>
[Serializable]
public struct SuspensionSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    public static SuspensionSpring Default => new(35000f, 4500f, 0.5f);
}

/// <summary>Where and how a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Suspension force along the car's up axis (newtons).</summary>
    public float Force;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Positive while the wheel spins faster than the ground passes (driving), negative while held back (braking).</summary>
    public float ForwardSlip;
    /// <summary>Slip angle in radians, positive while the contact patch slides to the wheel's right.</summary>
    public float SidewaysSlip;
    public Collider Collider;
}
