using System.Numerics;

namespace RampCity.Engine;

/// <summary>Which components of a vector a tween writes.</summary>
[Flags]
public enum Axes { X = 1, Y = 2, Z = 4, XY = X | Y, All = X | Y | Z }

/// <summary>
/// Starts and controls tweens: values that move from a start to an end over a duration with an ease. The
/// start value is read when the tween starts (after its delay), unless one is given with
/// <see cref="TweenHandle.SetFrom(Vector3)"/>. Tweens run once a frame after the routines and animators, on
/// scaled time unless <see cref="TweenHandle.SetUnscaled"/>; a tween whose object has been destroyed stops
/// silently. Without <see cref="TweenHandle.SetEase(Ease)"/> the ease is linear.
/// </summary>
public static class Tween
{
    static TweenRunner Runner => TweenRunner.Current;

    // ---- transforms ----

    /// <summary>World position.</summary>
    public static TweenHandle Move(GameObject target, Vector3 to, float duration, Axes axes = Axes.All) =>
        Runner.Start(TweenKind.Move, target, target?.Transform, new Vector4(to, 0f), duration, (int)axes);

    public static TweenHandle MoveX(GameObject target, float x, float duration) => Move(target, new Vector3(x, 0f, 0f), duration, Axes.X);
    public static TweenHandle MoveY(GameObject target, float y, float duration) => Move(target, new Vector3(0f, y, 0f), duration, Axes.Y);
    public static TweenHandle MoveZ(GameObject target, float z, float duration) => Move(target, new Vector3(0f, 0f, z), duration, Axes.Z);

    /// <summary>Position local to the parent.</summary>
    public static TweenHandle MoveLocal(GameObject target, Vector3 to, float duration, Axes axes = Axes.All) =>
        Runner.Start(TweenKind.MoveLocal, target, target?.Transform, new Vector4(to, 0f), duration, (int)axes);

    public static TweenHandle MoveLocalX(GameObject target, float x, float duration) => MoveLocal(target, new Vector3(x, 0f, 0f), duration, Axes.X);
    public static TweenHandle MoveLocalY(GameObject target, float y, float duration) => MoveLocal(target, new Vector3(0f, y, 0f), duration, Axes.Y);
    public static TweenHandle MoveLocalZ(GameObject target, float z, float duration) => MoveLocal(target, new Vector3(0f, 0f, z), duration, Axes.Z);

    /// <summary>World Euler angles in degrees; each component takes the shortest way unless told otherwise.</summary>
    public static TweenHandle Rotate(GameObject target, Vector3 euler, float duration, Axes axes = Axes.All) =>
        Runner.Start(TweenKind.Rotate, target, target?.Transform, new Vector4(euler, 0f), duration, (int)axes);

    public static TweenHandle RotateY(GameObject target, float yaw, float duration) => Rotate(target, new Vector3(0f, yaw, 0f), duration, Axes.Y);

    /// <summary>Local Euler angles in degrees; each component takes the shortest way unless told otherwise.</summary>
    public static TweenHandle RotateLocal(GameObject target, Vector3 euler, float duration, Axes axes = Axes.All) =>
        Runner.Start(TweenKind.RotateLocal, target, target?.Transform, new Vector4(euler, 0f), duration, (int)axes);

    /// <summary>Local rotation about the z axis (interface elements turning in the screen plane).</summary>
    public static TweenHandle RotateLocalZ(GameObject target, float degrees, float duration) =>
        RotateLocal(target, new Vector3(0f, 0f, degrees), duration, Axes.Z);

    /// <summary>Turns by <paramref name="degrees"/> (any amount, 720 spins twice) about an axis of the object's own frame.</summary>
    public static TweenHandle RotateAround(GameObject target, Vector3 localAxis, float degrees, float duration)
    {
        var h = Runner.Start(TweenKind.RotateAround, target, target?.Transform, new Vector4(degrees, 0f, 0f, 0f), duration, 7);
        if (Runner.Find(h.Id) is { } s) s.Axis = localAxis;
        return h;
    }

    /// <summary>Local scale.</summary>
    public static TweenHandle Scale(GameObject target, Vector3 to, float duration, Axes axes = Axes.All) =>
        Runner.Start(TweenKind.Scale, target, target?.Transform, new Vector4(to, 0f), duration, (int)axes);

    public static TweenHandle Scale(GameObject target, float uniform, float duration) => Scale(target, new Vector3(uniform), duration);
    public static TweenHandle ScaleX(GameObject target, float x, float duration) => Scale(target, new Vector3(x, 0f, 0f), duration, Axes.X);
    public static TweenHandle ScaleY(GameObject target, float y, float duration) => Scale(target, new Vector3(0f, y, 0f), duration, Axes.Y);
    public static TweenHandle ScaleZ(GameObject target, float z, float duration) => Scale(target, new Vector3(0f, 0f, z), duration, Axes.Z);

    // ---- interface ----

    public static TweenHandle AnchoredPosition(UiRect target, Vector2 to, float duration, Axes axes = Axes.XY) =>
        Runner.Start(TweenKind.Anchored, target?.GameObject, target, new Vector4(to, 0f, 0f), duration, (int)axes & 3);

    public static TweenHandle AnchoredX(UiRect target, float x, float duration) => AnchoredPosition(target, new Vector2(x, 0f), duration, Axes.X);
    public static TweenHandle AnchoredY(UiRect target, float y, float duration) => AnchoredPosition(target, new Vector2(0f, y), duration, Axes.Y);

    /// <summary>The rectangle's size delta (its size for a rectangle not stretched by its anchors).</summary>
    public static TweenHandle Size(UiRect target, Vector2 to, float duration, Axes axes = Axes.XY) =>
        Runner.Start(TweenKind.Size, target?.GameObject, target, new Vector4(to, 0f, 0f), duration, (int)axes & 3);

    public static TweenHandle Alpha(CanvasGroup target, float to, float duration) =>
        Runner.Start(TweenKind.GroupAlpha, target?.GameObject, target, new Vector4(to, 0f, 0f, 0f), duration, 1);

    public static TweenHandle Alpha(Graphic target, float to, float duration) =>
        Runner.Start(TweenKind.GraphicAlpha, target?.GameObject, target, new Vector4(to, 0f, 0f, 0f), duration, 1);

    /// <summary>The alpha of every graphic on the object and below it (collected when the tween starts), all set alike.</summary>
    public static TweenHandle AlphaOfRect(GameObject target, float to, float duration) =>
        Runner.Start(TweenKind.RectAlpha, target, target, new Vector4(to, 0f, 0f, 0f), duration, 1);

    public static TweenHandle Color(Graphic target, Color to, float duration) =>
        Runner.Start(TweenKind.GraphicColor, target?.GameObject, target, ToVector(to), duration, 15);

    // ---- materials (pass the object that shows it, or null, for cancel-by-object and the destroyed test) ----

    public static TweenHandle Alpha(Material target, float to, float duration, GameObject? owner = null) =>
        Runner.Start(TweenKind.MaterialAlpha, owner, target, new Vector4(to, 0f, 0f, 0f), duration, 1, ownerOptional: true);

    public static TweenHandle Color(Material target, Color to, float duration, GameObject? owner = null) =>
        Runner.Start(TweenKind.MaterialColor, owner, target, ToVector(to), duration, 15, ownerOptional: true);

    // ---- plain values ----

    /// <summary>A number from → to; <paramref name="onUpdate"/> receives every value (the end value last).</summary>
    public static TweenHandle Value(GameObject? owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var h = Runner.Start(TweenKind.Float, owner, null, new Vector4(to, 0f, 0f, 0f), duration, 1, ownerOptional: true);
        h.SetFrom(from).OnUpdate(onUpdate);
        return h;
    }

    public static TweenHandle Value(GameObject? owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate)
    {
        var h = Runner.Start(TweenKind.Vector, owner, null, new Vector4(to, 0f), duration, 7, ownerOptional: true);
        h.SetFrom(from).OnUpdate(onUpdate);
        return h;
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static TweenHandle DelayedCall(GameObject? owner, float delay, Action callback)
    {
        var h = Runner.Start(TweenKind.Call, owner, null, Vector4.Zero, 0f, 0, ownerOptional: true);
        return h.SetDelay(delay).OnComplete(callback);
    }

    // ---- control ----

    /// <summary>Stops one tween without calling its completion.</summary>
    public static void Cancel(int id) => Runner.Cancel(id);

    /// <summary>Stops every tween of an object (those started with it as target or owner).</summary>
    public static void Cancel(GameObject? target) { if (target != null) Runner.CancelOwner(target); }

    /// <summary>Stops every tween, including those started by a completion callback earlier in this pass.</summary>
    public static void CancelAll() => Runner.CancelAll();

    public static void Pause(int id) => Runner.SetPaused(id, true);
    public static void Resume(int id) => Runner.SetPaused(id, false);
    public static void Pause(GameObject target) => Runner.SetPausedOwner(target, true);
    public static void Resume(GameObject target) => Runner.SetPausedOwner(target, false);

    public static bool IsTweening(int id) => Runner.Find(id) != null;
    public static bool IsTweening(GameObject? target) => target != null && Runner.AnyOf(target);

    /// <summary>Number of running tweens (delayed and paused ones included).</summary>
    public static int Count => Runner.LiveCount;

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    internal static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
