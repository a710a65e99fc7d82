/*
 * Runs tweens from a pool of reusable states. Start fills a state and appends it to the live list,
 * and once a frame TweenModule calls Update, which passes the running states to Advance. Advance
 * counts down the delay, captures the start values, works out the pass and hands an eased fraction
 * to Apply, which writes to the target and calls the update callbacks. Cancelling or finishing
 * only changes the status. The state stays in the list until Compact, at the end of the pass,
 * clears it and returns it to the pool.
 */
using System.Numerics;

namespace RampCity.Engine;

/// <summary>The world's tweens, advanced once a frame after the animators (see <see cref="EngineLoop"/>).</summary>
internal sealed class TweenRunner
{
    /// <summary>The runner of the current world.</summary>
    internal static TweenRunner Current
    {
        get { _ = EngineLoop.Modules; return current; } // makes sure the loop (and so this world's module) exists
        set => current = value;
    }

    static TweenRunner current = new();

    /// <summary>
    /// In start order. It may still hold ended states until the next Compact, so loops over it test
    /// IsLive.
    /// </summary>
    readonly List<TweenState> live = new(256);
    readonly Stack<TweenState> pool = new(256);
    /// <summary>
    /// Starts at 1 because 0 marks a pooled state and a default handle, and Find rejects it.
    /// </summary>
    int nextId = 1;
    /// <summary>
    /// Number of Active states, changed together with the status in Start, Stop and Finish; it can
    /// be lower than live.Count.
    /// </summary>
    int liveCount;

    public int LiveCount => liveCount;

    /// <summary>
    /// The start value is not read here but in the first Advance after the delay, which leaves the
    /// caller time to set options on the handle. A refused start returns a default handle, whose
    /// setters do nothing, so chained calls still work.
    /// </summary>
    public TweenHandle Start(TweenKind kind, GameObject? owner, object? target, Vector4 to, float duration, int mask, bool ownerOptional = false)
    {
        bool needsTarget = kind is not (TweenKind.Float or TweenKind.Vector or TweenKind.Call);
        if ((!ownerOptional && owner == null) || (needsTarget && target == null))
        {
            Log.Warning($"[tween] {kind} tween without a target was not started");
            return default;
        }
        if (owner != null && !owner.Alive()) return default;
        var s = pool.Count > 0 ? pool.Pop() : new TweenState();
        // Must come before the assignments below, since it also resets the status to Finished and
        // the mask to 7.
        s.Clear();
        s.Id = nextId++;
        s.Status = TweenStatus.Active;
        s.Kind = kind;
        s.Owner = owner;
        s.Target = target;
        s.To = to;
        s.Mask = mask;
        // A negative, NaN or infinite duration becomes 0, which makes the tween jump to its end
        // value in its first started update.
        s.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        live.Add(s);
        liveCount++;
        return new TweenHandle(s);
    }

    public TweenState? Find(int id)
    {
        if (id <= 0) return null;
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            // An id occurs once in the list, so the search can end here even when the tween is
            // already over.
            if (s.Id == id) return s.IsLive ? s : null;
        }
        return null;
    }

    public bool AnyOf(GameObject owner)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (s.IsLive && ReferenceEquals(s.Owner, owner)) return true;
        }
        return false;
    }

    public void Cancel(int id)
    {
        var s = Find(id);
        if (s != null) Stop(s, TweenStatus.Cancelled);
    }

    public void CancelOwner(GameObject owner)
    {
        // Stop removes nothing from the list, so the indices stay valid while looping.
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (s.IsLive && ReferenceEquals(s.Owner, owner)) Stop(s, TweenStatus.Cancelled);
        }
    }

    public void CancelAll()
    {
        for (int i = 0; i < live.Count; i++)
            if (live[i].IsLive) Stop(live[i], TweenStatus.Cancelled);
    }

    public void SetPaused(int id, bool paused)
    {
        var s = Find(id);
        if (s != null) s.Paused = paused;
    }

    public void SetPausedOwner(GameObject owner, bool paused)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (s.IsLive && ReferenceEquals(s.Owner, owner)) s.Paused = paused;
        }
    }

    void Stop(TweenState s, TweenStatus status)
    {
        // Keeps liveCount from being lowered twice for one tween.
        if (!s.IsLive) return;
        s.Status = status;
        liveCount--; // recycled at the end of the next pass, so handles and loops over the list stay valid
    }

    /// <summary>One pass: tweens that exist when it begins advance; tweens started during it begin next frame.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        // Compact runs even if writing to a target throws; the tweens after that one then miss
        // this frame's step.
        try
        {
            int n = live.Count;
            for (int i = 0; i < n; i++)
            {
                var s = live[i];
                if (!s.IsLive || s.Paused) continue;
                Advance(s, s.Unscaled ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            Compact();
        }
    }

    /// <summary>
    /// Closes the gaps in place and keeps the order. With A live, B ended and C live, C moves to
    /// slot 1 and one slot is cut from the tail. Tweens writing the same property therefore keep
    /// their order, and the later one wins.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < live.Count; r++)
        {
            var s = live[r];
            if (s.IsLive) { live[w++] = s; continue; }
            // Drops the references to owner, target and callbacks so that the pool does not keep
            // them reachable. Clear leaves Id alone, so it is zeroed separately, which disables
            // old handles.
            s.Clear();
            s.Id = 0;
            pool.Push(s);
        }
        if (w < live.Count) live.RemoveRange(w, live.Count - w);
    }

    void Advance(TweenState s, float dt)
    {
        if (!TargetAlive(s)) { Stop(s, TweenStatus.Cancelled); return; }
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;

        if (!s.Started)
        {
            if (s.Delay > 0f)
            {
                s.Delay -= dt;
                if (s.Delay > 0f) return;
                // Time left over from the delay goes into the first pass: with 0.1 s to wait and a
                // step of 0.25 s, the tween starts 0.15 s in.
                dt = -s.Delay;
                s.Delay = 0f;
            }
            s.Started = true;
            // Read after the delay, so changes made to the target while waiting are taken into
            // account. PrepareRotation below depends on From being set.
            if (!s.FromGiven) s.From = ReadCurrent(s);
            if (s.Kind == TweenKind.RotateAround) s.StartRotation = ((Transform)s.Target!).LocalRotation;
            if (s.Kind == TweenKind.RectAlpha) CollectGraphics(s);
            if (s.Kind is TweenKind.Rotate or TweenKind.RotateLocal) PrepareRotation(s);
            Invoke(s.OnStart, s);
            // The start callback may have cancelled this tween.
            if (!s.IsLive) return;
        }

        // Also guards the divisions by Duration below.
        if (s.Duration <= 0f)
        {
            Finish(s);
            return;
        }

        s.Elapsed += dt;
        if (s.Elapsed >= s.Duration)
        {
            if (s.Passes > 0)
            {
                // With duration 1, 3 passes and 1 done, an elapsed time of 1.25 gives one whole
                // pass and leaves 0.25 in the last one; 2.5 covers both remaining passes and
                // finishes.
                int remaining = s.Passes - s.PassesDone;
                int whole = (int)MathF.Min(s.Elapsed / s.Duration, int.MaxValue);
                if (whole >= remaining)
                {
                    // Index of the last pass, whose parity gives the final direction: two
                    // ping-pong passes end on index 1, backward, at the start value.
                    s.PassesDone = s.Passes - 1;
                    Finish(s);
                    return;
                }
                s.PassesDone += whole;
                s.Elapsed -= whole * s.Duration;
            }
            else
            {
                int whole = (int)MathF.Min(s.Elapsed / s.Duration, 1 << 20);
                s.PassesDone = (s.PassesDone + whole) & 0x3FFFFFFF; // only the parity matters for endless tweens
                s.Elapsed -= whole * s.Duration;
                // The capped pass count or rounding can leave the time outside the pass; it then
                // restarts at 0.
                if (s.Elapsed >= s.Duration || s.Elapsed < 0f) s.Elapsed = 0f;
            }
        }
        Apply(s, Progress(s, s.Elapsed / s.Duration));
    }

    static bool TargetAlive(TweenState s)
    {
        if (s.Owner != null && !s.Owner.Alive()) return false;
        if (s.Target is EngineObject e && !e.Alive()) return false;
        return true;
    }

    /// <summary>The eased fraction of the way from From to To for time t of the current pass.</summary>
    static float Progress(TweenState s, float t)
    {
        // Odd passes run backward. Time is mirrored before easing, so t = 0.25 evaluates the ease
        // at 0.75 and retraces the forward motion.
        bool backward = s.Loop == LoopMode.PingPong && (s.PassesDone & 1) == 1;
        return Easing.Evaluate(s.Ease, backward ? 1f - t : t, s.Curve);
    }

    void Finish(TweenState s)
    {
        Apply(s, Progress(s, 1f));
        // An update callback run by Apply may have cancelled the tween, and then completion is not
        // called.
        if (!s.IsLive) return;
        // Set before the callback, so code in OnComplete already sees this tween as ended.
        s.Status = TweenStatus.Finished;
        liveCount--;
        Invoke(s.OnComplete, s);
    }

    static void Invoke(Action? a, TweenState s)
    {
        if (a == null) return;
        // A throwing callback is logged and the pass goes on, but handlers added after it to the
        // same event are skipped.
        try { a(); }
        catch (Exception e) { Log.EngineError($"tween {s.Id} callback", e); }
    }

    // ---- reading and writing the targets ----

    static Vector4 ReadCurrent(TweenState s)
    {
        switch (s.Kind)
        {
            case TweenKind.Move: return new Vector4(((Transform)s.Target!).Position, 0f);
            case TweenKind.MoveLocal: return new Vector4(((Transform)s.Target!).LocalPosition, 0f);
            case TweenKind.Rotate: return new Vector4(((Transform)s.Target!).EulerAngles, 0f);
            case TweenKind.RotateLocal: return new Vector4(((Transform)s.Target!).LocalEulerAngles, 0f);
            case TweenKind.Scale: return new Vector4(((Transform)s.Target!).LocalScale, 0f);
            case TweenKind.Anchored: { var p = ((UiRect)s.Target!).AnchoredPosition; return new Vector4(p, 0f, 0f); }
            case TweenKind.Size: { var p = ((UiRect)s.Target!).SizeDelta; return new Vector4(p, 0f, 0f); }
            case TweenKind.GroupAlpha: return new Vector4(((CanvasGroup)s.Target!).Alpha, 0f, 0f, 0f);
            case TweenKind.GraphicAlpha: return new Vector4(((Graphic)s.Target!).Color.A, 0f, 0f, 0f);
            case TweenKind.MaterialAlpha: return new Vector4(((Material)s.Target!).Alpha, 0f, 0f, 0f);
            case TweenKind.RectAlpha:
            {
                // The first graphic found supplies the start value for the whole group, or 1 if
                // there is none; graphics with another alpha jump to the common value.
                var g = ((GameObject)s.Target!).GetComponentInChildren<Graphic>(includeInactive: true);
                return new Vector4(g?.Color.A ?? 1f, 0f, 0f, 0f);
            }
            case TweenKind.GraphicColor: return Tween.ToVector(((Graphic)s.Target!).Color);
            case TweenKind.MaterialColor: return Tween.ToVector(((Material)s.Target!).Color);
            // RotateAround and the plain value kinds have nothing to read and keep From, which is
            // zero unless given.
            default: return s.From;
        }
    }

    static void CollectGraphics(TweenState s)
    {
        // Collected once, so graphics added below the object later are not faded.
        s.Graphics.Clear();
        ((GameObject)s.Target!).GetComponentsInChildren(s.Graphics, includeInactive: true);
    }

    /// <summary>Turns the Euler target into per-component deltas (shortest way unless asked otherwise).</summary>
    static void PrepareRotation(TweenState s)
    {
        // From 350 to 10 degrees the plain difference is -340 and the shortest +20, so To becomes
        // 370 and a straight blend turns the short way.
        var d = s.To - s.From;
        if (s.ShortestPath)
            d = new Vector4(Mathx.DeltaAngle(s.From.X, s.To.X), Mathx.DeltaAngle(s.From.Y, s.To.Y), Mathx.DeltaAngle(s.From.Z, s.To.Z), 0f);
        s.To = s.From + d;
    }

    /// <summary>
    /// Not clamped, so eases that leave 0..1 overshoot.
    /// </summary>
    static float Lerp(float a, float b, float e) => a + (b - a) * e;

    static Vector3 Blend(TweenState s, Vector3 current, float e)
    {
        // Components outside the mask keep the target's present value, so an X and a Y tween can
        // run on one object together.
        var v = current;
        if ((s.Mask & 1) != 0) v.X = Lerp(s.From.X, s.To.X, e);
        if ((s.Mask & 2) != 0) v.Y = Lerp(s.From.Y, s.To.Y, e);
        if ((s.Mask & 4) != 0) v.Z = Lerp(s.From.Z, s.To.Z, e);
        return v;
    }

    static Vector2 Blend2(TweenState s, Vector2 current, float e)
    {
        var v = current;
        if ((s.Mask & 1) != 0) v.X = Lerp(s.From.X, s.To.X, e);
        if ((s.Mask & 2) != 0) v.Y = Lerp(s.From.Y, s.To.Y, e);
        return v;
    }

    static void Apply(TweenState s, float e)
    {
        if (!float.IsFinite(e)) e = 1f;
        switch (s.Kind)
        {
            case TweenKind.Move: { var t = (Transform)s.Target!; t.Position = Blend(s, t.Position, e); break; }
            case TweenKind.MoveLocal: { var t = (Transform)s.Target!; t.LocalPosition = Blend(s, t.LocalPosition, e); break; }
            case TweenKind.Scale: { var t = (Transform)s.Target!; t.LocalScale = Blend(s, t.LocalScale, e); break; }
            case TweenKind.Rotate:
            {
                var t = (Transform)s.Target!;
                // With all three components masked, the current angles would be overwritten anyway
                // and are not read back.
                t.Rotation = Quat.Euler(s.Mask == 7 ? Blend(s, default, e) : Blend(s, t.EulerAngles, e));
                break;
            }
            case TweenKind.RotateLocal:
            {
                var t = (Transform)s.Target!;
                t.LocalRotation = Quat.Euler(s.Mask == 7 ? Blend(s, default, e) : Blend(s, t.LocalEulerAngles, e));
                break;
            }
            case TweenKind.RotateAround:
            {
                var t = (Transform)s.Target!;
                // Computed from the rotation stored at the start, not added up frame by frame, so
                // turns beyond 360 degrees work and errors do not accumulate.
                t.LocalRotation = s.StartRotation * Quat.AngleAxis(s.To.X * e, s.Axis);
                break;
            }
            case TweenKind.Anchored: { var r = (UiRect)s.Target!; r.AnchoredPosition = Blend2(s, r.AnchoredPosition, e); break; }
            case TweenKind.Size: { var r = (UiRect)s.Target!; r.SizeDelta = Blend2(s, r.SizeDelta, e); break; }
            case TweenKind.GroupAlpha: ((CanvasGroup)s.Target!).Alpha = Lerp(s.From.X, s.To.X, e); break;
            case TweenKind.GraphicAlpha: ((Graphic)s.Target!).Alpha = Lerp(s.From.X, s.To.X, e); break;
            case TweenKind.MaterialAlpha: ((Material)s.Target!).Alpha = Lerp(s.From.X, s.To.X, e); break;
            case TweenKind.RectAlpha:
            {
                float a = Lerp(s.From.X, s.To.X, e);
                var list = s.Graphics;
                // Graphics destroyed since the start are skipped.
                for (int i = 0; i < list.Count; i++) if (list[i].Alive()) list[i].Alpha = a;
                break;
            }
            case TweenKind.GraphicColor: ((Graphic)s.Target!).Color = Tween.ToColor(Vector4.Lerp(s.From, s.To, e)); break;
            case TweenKind.MaterialColor: ((Material)s.Target!).Color = Tween.ToColor(Vector4.Lerp(s.From, s.To, e)); break;
        }
        // Runs after the target is written. For Float and Vector tweens, which have no case above,
        // the callbacks are the only output.
        if (s.OnUpdateFloat != null)
        {
            try { s.OnUpdateFloat(Lerp(s.From.X, s.To.X, e)); }
            catch (Exception ex) { Log.EngineError($"tween {s.Id} update", ex); }
        }
        if (s.OnUpdateVector != null)
        {
            try { s.OnUpdateVector(Vector3.Lerp(new Vector3(s.From.X, s.From.Y, s.From.Z), new Vector3(s.To.X, s.To.Y, s.To.Z), e)); }
            catch (Exception ex) { Log.EngineError($"tween {s.Id} update", ex); }
        }
    }
}

/// <summary>Advances the tweens after the routines and the animators.</summary>
internal sealed class TweenModule : EngineModule
{
    public const int ModuleOrder = 210;
    readonly TweenRunner runner = new();

    /// <summary>
    /// Makes this module's runner the one that Tween's static methods use.
    /// </summary>
    public TweenModule() => TweenRunner.Current = runner;

    public override int Order => ModuleOrder;

    public override void AfterRoutines() => runner.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
}
