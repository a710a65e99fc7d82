using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The three intro flights of the race-start camera, keyed relative to the car (its anchor stands at the car,
/// turned to its heading: +Z ahead, +X to its right). Each sweeps round the car for six seconds, always looking
/// at it, and ends on the chase camera's own pose so the hand-over does not jump; the last key carries the
/// <c>AnimationDone_P1</c> event.
/// </summary>
public static class IntroCameraClips
{
    public const float Length = 6f;
    public const string DoneEvent = nameof(AnimationCameraController.AnimationDone_P1);
    const float KeyStep = 0.1f;

    /// <summary>Where the chase camera settles behind a car at rest (its usual distance, height and pitch).</summary>
    public static readonly Vector3 ChaseEnd = new(0f, 2.05f, -6.3f);
    /// <summary>The point the intro looks at: a little above the car's origin.</summary>
    static readonly Vector3 LookAt = new(0f, 0.7f, 0f);
    const float ChasePitch = 7f;

    /// <summary>The three clips, named after the intro states.</summary>
    public static AnimationClip[] Build() => new[]
    {
        Sample(AnimationCameraController.IntroStates[0], FrontToBehind),
        Sample(AnimationCameraController.IntroStates[1], CraneDown),
        Sample(AnimationCameraController.IntroStates[2], AlongTheSide),
    };

    /// <summary>Adds the three states to the intro camera's animator (the first is its default).</summary>
    public static void AddStates(Animator animator)
    {
        var clips = Build();
        foreach (var c in clips) animator.AddState(c.Name, c);
        animator.SetDefaultState(clips[0].Name);
    }

    // Low in front of the nose, round the left side on a flattened circle, rising, to the chase pose.
    static Vector3 FrontToBehind(float u)
    {
        float a = Ease(u) * MathF.PI;
        var arc = new Vector3(-MathF.Sin(a) * 4.6f, Mathx.Lerp(0.75f, ChaseEnd.Y, Ease(u)), MathF.Cos(a) * 7.2f);
        return Blend(arc, u);
    }

    // High above the road ahead, looking down on the car, then down and back over it to the chase pose.
    static Vector3 CraneDown(float u)
    {
        float e = Ease(u);
        float along = Mathx.LerpUnclamped(16f, ChaseEnd.Z, e);
        float height = Mathx.LerpUnclamped(22f, ChaseEnd.Y, e * e); // it stays high while it passes over the car
        return Blend(new Vector3(MathF.Sin(u * MathF.PI) * 1.6f, height, along), u);
    }

    // Down at the front right wheel, back along the car's right side, then out round the tail to the chase pose.
    static Vector3 AlongTheSide(float u)
    {
        if (u < 0.55f)
        {
            float s = Ease(u / 0.55f);
            return new Vector3(3.3f, Mathx.Lerp(0.55f, 1.1f, s), Mathx.Lerp(6.2f, -1.8f, s));
        }
        float w = Ease((u - 0.55f) / 0.45f);
        float a = w * MathF.PI * 0.5f;
        var p = new Vector3(3.3f * MathF.Cos(a), Mathx.Lerp(1.1f, ChaseEnd.Y, w), Mathx.Lerp(-1.8f, ChaseEnd.Z, MathF.Sin(a)));
        return Blend(p, u);
    }

    /// <summary>Slides the last fifth of a flight onto the chase pose exactly.</summary>
    static Vector3 Blend(Vector3 p, float u) => u < 0.8f ? p : Vector3.Lerp(p, ChaseEnd, Ease((u - 0.8f) / 0.2f));

    static float Ease(float u)
    {
        u = Mathx.Clamp01(u);
        return u * u * (3f - 2f * u);
    }

    /// <summary>Keys the flight every 0.1 s: position, and the rotation that looks at the car (angles unwrapped so they never spin the long way).</summary>
    static AnimationClip Sample(string name, Func<float, Vector3> flight)
    {
        var px = new FloatCurve(); var py = new FloatCurve(); var pz = new FloatCurve();
        var rx = new FloatCurve(); var ry = new FloatCurve(); var rz = new FloatCurve();
        int keys = (int)MathF.Round(Length / KeyStep);
        Vector3 last = default;
        for (int i = 0; i <= keys; i++)
        {
            float time = i * KeyStep;
            float u = time / Length;
            var p = flight(u);
            var e = Quat.ToEuler(Quat.LookRotation(LookAt - p));
            // The chase camera keeps its own pitch rather than the look-at one; ease into it over the last fifth.
            float pitch = Unwrap(e.X, i == 0 ? e.X : last.X);
            if (u > 0.8f) pitch = Mathx.Lerp(pitch, Unwrap(ChasePitch, pitch), Ease((u - 0.8f) / 0.2f));
            var angles = new Vector3(pitch, Unwrap(e.Y, i == 0 ? e.Y : last.Y), 0f);
            last = angles;
            px.AddKey(time, p.X); py.AddKey(time, p.Y); pz.AddKey(time, p.Z);
            rx.AddKey(time, angles.X); ry.AddKey(time, angles.Y); rz.AddKey(time, 0f);
        }
        return new AnimationClip(name, Length)
            .Curve("", ClipProperty.PositionX, px).Curve("", ClipProperty.PositionY, py).Curve("", ClipProperty.PositionZ, pz)
            .Curve("", ClipProperty.RotationX, rx).Curve("", ClipProperty.RotationY, ry).Curve("", ClipProperty.RotationZ, rz)
            .Event(Length, DoneEvent);
    }

    /// <summary>The angle equal to <paramref name="degrees"/> (mod 360) nearest to <paramref name="near"/>.</summary>
    static float Unwrap(float degrees, float near) => near + Mathx.DeltaAngle(near, degrees);
}
