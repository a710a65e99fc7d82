using System.Collections;

namespace RampCity.Engine;

/// <summary>A running resumable routine (a C# iterator). It belongs to the component that started it.</summary>
public sealed class Routine : IWaitable
{
    internal Behaviour? owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? wait;
    internal int yieldFrame;
    internal double resumeAt;
    internal bool finished;

    internal Routine() { }

    public bool IsRunning => !finished;
    bool IWaitable.IsDone => finished;
}

/// <summary>Anything a routine can wait for until it reports done (scene loads, other routines).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Waits for a number of scaled seconds (held while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Markers and factories for the things a routine can yield. Yielding null waits for the next frame.</summary>
public static class Wait
{
    public sealed class EndOfFrameMarker { internal EndOfFrameMarker() { } }
    public sealed class PhysicsStepMarker { internal PhysicsStepMarker() { } }

    /// <summary>Resumes at the end of the current frame, after the late hooks.</summary>
    public static readonly EndOfFrameMarker EndOfFrame = new();
    /// <summary>Resumes after the next physics step (never while the time scale is 0).</summary>
    public static readonly PhysicsStepMarker PhysicsStep = new();

    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> c) => new(c);
    public static WaitWhile While(Func<bool> c) => new(c);
}

internal sealed class RoutineRunner
{
    readonly List<Routine> running = new();
    readonly List<Routine> added = new();
    bool iterating;

    public int Count => running.Count + added.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine { owner = owner };
        if (body == null) { r.finished = true; return r; }
        if (!owner.IsAlive || (!owner.GameObject.ActiveInHierarchy && !owner.GameObject.IsTemplate))
        {
            Log.Warning($"[engine] routine not started: {owner.Name} is inactive");
            r.finished = true;
            return r;
        }
        r.stack.Push(body);
        Advance(r);
        if (!r.finished)
        {
            if (iterating) added.Add(r); else running.Add(r);
        }
        return r;
    }

    public void Stop(Routine r) => r.finished = true;

    public void StopAll(Behaviour owner)
    {
        foreach (var r in running) if (r.owner == owner) r.finished = true;
        foreach (var r in added) if (r.owner == owner) r.finished = true;
    }

    public void StopAllOf(GameObject go)
    {
        foreach (var r in running) if (r.owner != null && r.owner.owner == go) r.finished = true;
        foreach (var r in added) if (r.owner != null && r.owner.owner == go) r.finished = true;
    }

    public void Clear() { running.Clear(); added.Clear(); }

    enum Phase { Frame, EndOfFrame, Physics }

    public void RunFramePhase() => Run(Phase.Frame);
    public void RunEndOfFrame() => Run(Phase.EndOfFrame);
    public void RunPhysicsStep() => Run(Phase.Physics);

    void Run(Phase phase)
    {
        iterating = true;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (r.finished) continue;
                if (r.owner == null || !r.owner.IsAlive || !r.owner.GameObject.ActiveInHierarchy) { r.finished = true; continue; }
                if (Ready(r, phase)) Advance(r);
            }
        }
        finally
        {
            iterating = false;
        }
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
        running.RemoveAll(static r => r.finished);
    }

    static bool Ready(Routine r, Phase phase)
    {
        var w = r.wait;
        switch (w)
        {
            case null:
                return phase == Phase.Frame && Time.FrameCount > r.yieldFrame;
            case Wait.EndOfFrameMarker:
                return phase == Phase.EndOfFrame;
            case Wait.PhysicsStepMarker:
                return phase == Phase.Physics;
            case WaitSeconds:
                return phase == Phase.Frame && Time.TimeSinceStart >= r.resumeAt && Time.FrameCount > r.yieldFrame;
            case WaitRealSeconds:
                return phase == Phase.Frame && Time.UnscaledTime >= r.resumeAt && Time.FrameCount > r.yieldFrame;
            case WaitUntil u:
                return phase == Phase.Frame && SafeCondition(r, u.Condition, true);
            case WaitWhile wh:
                return phase == Phase.Frame && !SafeCondition(r, wh.Condition, false);
            case IWaitable a:
                return phase == Phase.Frame && a.IsDone;
            default:
                return phase == Phase.Frame && Time.FrameCount > r.yieldFrame;
        }
    }

    static bool SafeCondition(Routine r, Func<bool> c, bool onError)
    {
        try { return c(); }
        catch (Exception e) { Log.EngineError($"{r.owner} routine condition", e); r.finished = true; return onError; }
    }

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    void Advance(Routine r)
    {
        while (!r.finished)
        {
            if (r.stack.Count == 0) { r.finished = true; return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.EngineError($"{r.owner} routine", e);
                r.finished = true;
                return;
            }
            if (r.finished) return; // stopped from inside
            if (!moved) { r.stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.wait = y;
            r.yieldFrame = Time.FrameCount;
            switch (y)
            {
                case WaitSeconds s: r.resumeAt = Time.TimeSinceStart + s.Seconds; break;
                case WaitRealSeconds s: r.resumeAt = Time.UnscaledTime + s.Seconds; break;
                case WaitUntil u when Safe(u.Condition): continue;
            }
            return;
        }
    }

    static bool Safe(Func<bool> c)
    {
        try { return c(); } catch { return false; }
    }
}
