/*
 * Plays keyframed clips by walking each layer's current state through time. AnimationModule calls
 * Step once a frame for the enabled animators; for each layer Step checks the transitions, lets
 * Advance move the time and fire events, moves any fade on, and has ApplyPose write the curve
 * values to the objects. Events and finish handlers run user code in the middle of this, which may
 * switch the state or disable the animator, so the code looks at both again after such calls.
 * States, and the parameters that conditions name, must be added before the transitions that use
 * them.
 */
namespace RampCity.Engine;

/// <summary>
/// Plays clips on an object and its children through named states, one state machine per layer (later
/// layers win where two drive the same property). States change at once on <see cref="Play"/>; poses and
/// events are applied in the animator pass of the frame (after the routines, before the tweens), on scaled
/// time unless <see cref="UnscaledTime"/>. Events fire once each time playback passes their time, also when
/// a long frame jumps past them. When the object is switched off and on again the layers restart in their
/// default states (which may be empty states without a clip) unless <see cref="KeepStateOnDisable"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Holds the animators between OnEnabled and OnDisabled; AnimationModule takes its work from
    /// here. The static constructor has it emptied whenever the engine resets its statics.
    /// </summary>
    internal static readonly List<Animator> enabledAnimators = new();
    static Animator() => EngineLoop.ResetStatics += () => enabledAnimators.Clear();

    // Not readonly: a copy made by instantiate gets its own (see AfterClone).
    List<Layer> layers = new() { new Layer() };
    List<AnimatorTransition> transitions = new();
    Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// One binding per clip object, made on first use: the clip's curves together with the objects
    /// found for this animator. It belongs to one animator because the paths are resolved from its
    /// own game object.
    /// </summary>
    Dictionary<AnimationClip, ClipBinding> bindings = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Clip and method pairs already warned about, so an event without a receiver is logged once
    /// and not on each pass. Created when first needed.
    /// </summary>
    HashSet<string>? reported;
    /// <summary>
    /// Tells a re-enabling from the first enabling, so that a state chosen with Play before the
    /// animator first runs is not thrown away by a restart.
    /// </summary>
    bool wasDisabled;

    public bool UnscaledTime { get; set; }
    /// <summary>Multiplies every state's speed; 0 freezes the animator.</summary>
    public float Speed { get; set; } = 1f;
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Raised with the state's name each time a state's clip reaches its end (every pass of a looping clip).</summary>
    public event Action<Animator, string>? StateFinished;

    public int LayerCount => layers.Count;

    // ---------- set-up ----------

    /// <summary>Adds a state (a null clip makes an empty state). The first state of a layer is its default.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, int layer = 0)
    {
        // Mistakes in this call throw, as they are errors of set-up, whereas an unknown name given
        // to Play is logged and ignored.
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (layer < 0 || layer > 7) throw new ArgumentOutOfRangeException(nameof(layer));
        while (layers.Count <= layer) layers.Add(new Layer());
        var l = layers[layer];
        if (l.Find(name) != null) throw new ArgumentException($"state \"{name}\" exists on layer {layer}");
        var s = new AnimatorState(name, clip, speed, layer);
        l.States.Add(s);
        if (l.Default == null)
        {
            l.Default = s;
            if (l.Current == null) l.Enter(s, 0f);
        }
        return s;
    }

    /// <summary>The state of that name (to change its speed or speed parameter); throws when there is none.</summary>
    public AnimatorState GetState(string name, int layer = 0) =>
        FindState(name, layer) ?? throw new ArgumentException($"no state \"{name}\" on layer {layer}");

    public void SetDefaultState(string name, int layer = 0)
    {
        var s = FindState(name, layer);
        if (s == null) { Report($"no state \"{name}\" on layer {layer}"); return; }
        layers[layer].Default = s;
    }

    /// <summary>
    /// Adds a rule for leaving a state; a null source means from any state of the layer. The layer
    /// is the first one that has a state named like the target, and the source must be on that same
    /// layer. The order of the calls counts, since CheckTransitions takes the first rule that fits.
    /// </summary>
    public AnimatorTransition AddTransition(string? from, string to, float duration = 0f, float exitTime = -1f, params TransitionCondition[] conditions)
    {
        int layer = 0;
        AnimatorState? target = null;
        for (int i = 0; i < layers.Count && target == null; i++) { target = layers[i].Find(to); layer = i; }
        if (target == null) throw new ArgumentException($"no state \"{to}\"");
        AnimatorState? source = null;
        if (from != null)
        {
            source = layers[layer].Find(from) ?? throw new ArgumentException($"no state \"{from}\" on layer {layer}");
        }
        conditions ??= Array.Empty<TransitionCondition>();
        foreach (var c in conditions)
            if (!parameters.ContainsKey(c.Parameter)) throw new ArgumentException($"no parameter \"{c.Parameter}\"");
        // A negative exit time means there is none. Without conditions either, the transition
        // would fire at once, so it waits for the end of the clip instead.
        if (conditions.Length == 0 && exitTime < 0f) exitTime = 1f;
        var t = new AnimatorTransition(source, target, MathF.Max(0f, Mathx.Finite(duration)), exitTime, conditions);
        transitions.Add(t);
        return t;
    }

    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Adding a name again replaces the parameter and its value. A trigger starts lowered
        // whatever default was passed.
        parameters[name] = new Parameter(type, type == AnimatorParameterType.Trigger ? 0f : defaultValue);
    }

    // ---------- parameters ----------

    public void SetFloat(string name, float value) => SetParameter(name, AnimatorParameterType.Float, Mathx.Finite(value));
    public void SetInt(string name, int value) => SetParameter(name, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => SetParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetTrigger(string name) => SetParameter(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => SetParameter(name, AnimatorParameterType.Trigger, 0f);

    public float GetFloat(string name) => GetParameter(name, AnimatorParameterType.Float);
    public int GetInt(string name) => (int)GetParameter(name, AnimatorParameterType.Int);
    public bool GetBool(string name) => GetParameter(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>
    /// Values of all types are kept as one float: bools and triggers as 0 or 1, ints converted,
    /// which is exact up to 16,777,216. An unknown name or a wrong type is logged and leaves the
    /// value alone.
    /// </summary>
    void SetParameter(string name, AnimatorParameterType type, float value)
    {
        if (name == null || !parameters.TryGetValue(name, out var p)) { Report($"no parameter \"{name}\""); return; }
        if (p.Type != type) { Report($"parameter \"{name}\" is a {p.Type}, not a {type}"); return; }
        p.Value = value;
    }

    float GetParameter(string name, AnimatorParameterType type)
    {
        if (name == null || !parameters.TryGetValue(name, out var p)) { Report($"no parameter \"{name}\""); return 0f; }
        return p.Value;
    }

    // ---------- playing ----------

    /// <summary>Switches the layer to the state at once and (re)starts it at <paramref name="normalizedTime"/>. An unknown state is logged and changes nothing.</summary>
    public void Play(string name, int layer = 0, float normalizedTime = 0f)
    {
        var s = FindState(name, layer);
        if (s == null) { Report($"no state \"{name}\" on layer {layer}"); return; }
        layers[layer].Enter(s, StartTime(s, normalizedTime));
    }

    /// <summary>Like <see cref="Play"/>, blending from the current pose over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string name, float duration, int layer = 0, float normalizedTime = 0f)
    {
        var s = FindState(name, layer);
        if (s == null) { Report($"no state \"{name}\" on layer {layer}"); return; }
        var l = layers[layer];
        // Enter has to come first: it clears any running fade, and BeginFade samples the
        // properties that the new state's clip drives.
        l.Enter(s, StartTime(s, normalizedTime));
        BeginFade(l, duration);
    }

    public string CurrentStateName(int layer = 0) =>
        layer >= 0 && layer < layers.Count ? layers[layer].Current?.Name ?? "" : "";

    public bool IsInState(string name, int layer = 0) =>
        layer >= 0 && layer < layers.Count && layers[layer].Current is { } s && s.Name == name;

    /// <summary>Time in the current state over its clip length; past 1 once a clamped clip has ended, and counting passes for looping ones.</summary>
    public float NormalizedTime(int layer = 0)
    {
        if (layer < 0 || layer >= layers.Count) return 0f;
        var l = layers[layer];
        float len = l.Current?.Clip?.Length ?? 0f;
        // A state without any length has no fraction to give, so it counts as 0 until its first
        // step and as 1 after it. CheckTransitions uses the same rule, which lets an empty state
        // satisfy an exit time of 1 on the step after it was entered.
        return len > 0f ? l.Time / len : (l.Current != null && l.Stepped ? 1f : 0f);
    }

    public bool IsCrossFading(int layer = 0) => layer >= 0 && layer < layers.Count && layers[layer].FadeDuration > 0f;

    AnimatorState? FindState(string name, int layer) =>
        name != null && layer >= 0 && layer < layers.Count ? layers[layer].Find(name) : null;

    /// <summary>
    /// Turns a fraction of the clip into seconds: 0.5 of a 2 second clip is 1. Negative values
    /// become 0 and values above 1 are kept, so 1.5 on a looping clip of 2 seconds starts at 3,
    /// halfway through its second pass. An empty state gives 0.
    /// </summary>
    static float StartTime(AnimatorState s, float normalizedTime)
    {
        float len = s.Clip?.Length ?? 0f;
        return MathF.Max(0f, Mathx.Finite(normalizedTime)) * len;
    }

    bool IsRunning => created && enabledState;

    void Report(string what)
    {
        string name = owner?.Name ?? "animator";
        Log.Warning($"[animator] {name}: {what}");
    }

    // ---------- hooks ----------

    protected override void OnEnabled()
    {
        if (wasDisabled && !KeepStateOnDisable) Restart();
        wasDisabled = false;
        enabledAnimators.Add(this);
    }

    protected override void OnDisabled()
    {
        wasDisabled = true;
        enabledAnimators.Remove(this);
    }

    /// <summary>
    /// Time and fades begin again from zero; parameters keep their values. A layer that has no
    /// default is left without a state.
    /// </summary>
    void Restart()
    {
        foreach (var l in layers)
        {
            if (l.Default != null) l.Enter(l.Default, 0f);
            else l.Current = null;
        }
    }

    internal override void AfterClone(Component source)
    {
        // The field copy shares the layers, parameters and bindings of the original: give the copy its own,
        // starting in the default states (states, clips and transitions stay shared; they are set-up data).
        var src = (Animator)source;
        wasDisabled = false;
        reported = null;
        // The copied field would still hold the original's subscribers, which would then be told
        // about the copy's states too.
        StateFinished = null;
        layers = new List<Layer>();
        foreach (var l in src.layers) layers.Add(l.CopyForClone());
        transitions = new List<AnimatorTransition>(src.transitions);
        parameters = new Dictionary<string, Parameter>(StringComparer.Ordinal);
        // Fresh objects with the present values, not the defaults, so a trigger that is raised on
        // the source is raised on the copy as well.
        foreach (var (k, p) in src.parameters) parameters[k] = new Parameter(p.Type, p.Value);
        bindings = new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
    }

    // ---------- the per-frame pass ----------

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        float dt = (UnscaledTime ? unscaledDelta : scaledDelta) * Mathx.Finite(Speed);
        // Time does not run backwards: a negative Speed acts like 0. State speeds are held to the
        // same limit when the delta is passed to Advance.
        if (dt < 0f) dt = 0f;
        for (int li = 0; li < layers.Count; li++)
        {
            if (!IsRunning) return;
            var l = layers[li];
            // Checked before the time moves, so the decision rests on the time reached in the
            // previous step, and a state entered here is advanced and posed in this same step.
            CheckTransitions(l);
            var state = l.Current;
            if (state == null) continue;
            float speed = Mathx.Finite(state.Speed);
            if (state.SpeedParameter != null && parameters.TryGetValue(state.SpeedParameter, out var sp)) speed *= sp.Value;
            Advance(l, state, MathF.Max(0f, dt * speed));
            if (!IsRunning) return;
            if (l.Current != state) continue; // an event switched the state; its pose comes next frame
            if (l.FadeDuration > 0f)
            {
                // The fade uses the animator's time without the state's own speed, so its duration
                // holds for slow and fast states alike. It moves before the pose is applied: with
                // 0.2 seconds and steps of 0.05 the first pose has weight 0.25, and the fourth
                // ends the fade, give or take rounding.
                l.FadeElapsed += dt;
                if (l.FadeElapsed >= l.FadeDuration) l.FadeDuration = 0f;
            }
            ApplyPose(l, state);
        }
    }

    void CheckTransitions(Layer l)
    {
        if (transitions.Count == 0 || l.Current == null) return;
        foreach (var t in transitions)
        {
            if (t.To.Layer != l.Current.Layer) continue;
            // With no source any state qualifies except the target itself; without that exception
            // a condition that stays true would restart the target on each step.
            if (t.From == null ? t.To == l.Current : t.From != l.Current) continue;
            if (t.ExitTime >= 0f)
            {
                float len = l.Current.Clip?.Length ?? 0f;
                float nt = len > 0f ? l.Time / len : (l.Stepped ? 1f : 0f);
                // For a looping clip the time keeps growing over the passes, so an exit time of 1
                // is met from the end of the first pass onwards, not once per pass.
                if (nt < t.ExitTime) continue;
            }
            bool ok = true;
            foreach (var c in t.Conditions)
                if (!Holds(c)) { ok = false; break; }
            if (!ok) continue;
            // Triggers are lowered only when the transition is really taken; one that was refused
            // for another reason stays raised. Layers are handled in order, so a trigger used up
            // by a lower layer is no longer there for a higher one in that step.
            foreach (var c in t.Conditions)
                if (parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) p.Value = 0f;
            l.Enter(t.To, 0f);
            BeginFade(l, t.Duration);
            // One transition per layer and step, so a chain of states whose conditions all hold
            // still takes a step for each link.
            return;
        }
    }

    bool Holds(TransitionCondition c)
    {
        if (!parameters.TryGetValue(c.Parameter, out var p)) return false;
        return c.Mode switch
        {
            ConditionMode.If => p.Value != 0f,
            ConditionMode.IfNot => p.Value == 0f,
            ConditionMode.Greater => p.Value > c.Threshold,
            ConditionMode.Less => p.Value < c.Threshold,
            ConditionMode.Equals => p.Value == c.Threshold,
            ConditionMode.NotEqual => p.Value != c.Threshold,
            _ => false,
        };
    }

    void BeginFade(Layer l, float duration)
    {
        l.FadeDuration = 0f;
        // Written as a negated comparison so that a NaN duration is refused along with zero and
        // negative ones. With no fade the pose is applied at full weight.
        if (!(duration > 0f) || l.Current?.Clip == null) return;
        var b = Bind(l.Current.Clip);
        for (int i = 0; i < b.Items.Length; i++) b.FadeFrom[i] = Read(ref b.Items[i]);
        l.FadeDuration = duration;
        l.FadeElapsed = 0f;
    }

    /// <summary>Moves the layer's time on and fires the events passed on the way.</summary>
    void Advance(Layer l, AnimatorState state, float delta)
    {
        var clip = state.Clip;
        float prev = l.Time;
        // The first step after Enter is special: events lying exactly on the starting time have
        // not been fired yet, so the windows below are opened a little to include them.
        bool first = !l.Stepped;
        l.Stepped = true;
        float next = prev + delta;
        l.Time = next;
        if (clip == null) return;
        float len = clip.Length;
        if (len <= 0f)
        {
            // With no length there is a single moment to play: events, which the clip clamps to
            // time 0, fire on the first step, followed by the finish. The range starts at -1 so
            // that time 0 lies inside it.
            if (first) { FireRange(l, state, clip, -1f, 0f); if (l.Current == state && IsRunning) Finished(state); }
            return;
        }
        if (!clip.Loop)
        {
            // A clip that has been held at its end fires nothing more, though its time goes on
            // growing. If it was started at or past the end, the first step still goes through and
            // reports the finish.
            if (prev >= len && !first) return;
            float to = MathF.Min(next, len);
            if (!FireRange(l, state, clip, first ? prev - 1e-6f : prev, to)) return;
            if (next >= len && (prev < len || first)) Finished(state);
            return;
        }
        // Looping: one window per pass covered, capped so a huge step cannot stall the frame.
        int passFrom = (int)MathF.Floor(prev / len);
        int passTo = (int)MathF.Floor(next / len);
        // At most 17 windows are played. From 0 to 40.5 on a clip of 1 second, passes 24 to 40 are
        // run and the events of the earlier ones are dropped, while the layer's time is still
        // 40.5.
        if (passTo - passFrom > 16) passFrom = passTo - 16;
        for (int pass = passFrom; pass <= passTo; pass++)
        {
            float start = pass == passFrom ? prev - pass * len : 0f;
            float end = pass == passTo ? next - pass * len : len;
            bool includeStart = pass != passFrom || first;
            if (!FireRange(l, state, clip, includeStart ? start - 1e-6f : start, end)) return;
            if (pass < passTo) Finished(state);
            // A finish handler may have changed the state too, and then the remaining passes
            // belong to a state that is no longer playing.
            if (l.Current != state || !IsRunning) return;
        }
    }

    /// <summary>Fires the events with from &lt; time ≤ to; false when an event changed the state or switched the animator off.</summary>
    bool FireRange(Layer l, AnimatorState state, AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= from || e.Time > to) continue;
            Dispatch(clip, e);
            if (l.Current != state || !IsRunning) return false;
        }
        return true;
    }

    /// <summary>
    /// Offers the event to all live components of the object apart from the Transform, not just to
    /// the first that has the method. The list is walked by index with its count read again each
    /// time, because a receiver may add or remove components while the loop runs.
    /// </summary>
    void Dispatch(AnimationClip clip, ClipEvent e)
    {
        var go = GameObject;
        bool any = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || c is Transform) continue;
            if (Messages.TryInvoke(c, e.Method, e.Argument, hasArgument: e.Argument != null)) any = true;
            if (!IsRunning) return;
        }
        if (!any)
        {
            reported ??= new HashSet<string>(StringComparer.Ordinal);
            if (reported.Add(clip.Name + "/" + e.Method)) Report($"event {e.Method} of clip {clip.Name} has no receiver");
        }
    }

    void Finished(AnimatorState state)
    {
        var h = StateFinished;
        if (h == null) return;
        // A handler that throws is logged here, so the step goes on and the pose is still applied.
        try { h(this, state.Name); }
        catch (Exception ex) { Log.EngineError($"{this} state-finished handler", ex); }
    }

    // ---------- poses ----------

    void ApplyPose(Layer l, AnimatorState state)
    {
        var clip = state.Clip;
        if (clip == null) return;
        var b = Bind(clip);
        // A looping time is wrapped into the clip, so 2.3 on a clip of 1 second is read at 0.3;
        // otherwise the time is held at the end and the last frame stays.
        float t = clip.Loop && clip.Length > 0f ? Mathx.Repeat(l.Time, clip.Length) : MathF.Min(l.Time, clip.Length);
        float w = l.FadeDuration > 0f ? Mathx.Clamp01(l.FadeElapsed / l.FadeDuration) : 1f;
        var items = b.Items;
        for (int i = 0; i < items.Length; i++)
        {
            // By reference, because the binding is a struct and Resolve stores what it finds in
            // it; a copy would lose the result and search again each frame.
            ref var item = ref items[i];
            if (!item.Resolve(GameObject)) continue;
            float v = Mathx.Finite(item.Curve.Curve.Evaluate(t));
            // Custom curves have a setter but nothing to read a starting value from, so they take
            // their full value at once during a fade. Angles are blended separately with
            // LerpAngle, since 350 and 10 degrees are only 20 apart.
            if (w < 1f && item.Readable)
                v = item.IsAngle ? Mathx.LerpAngle(b.FadeFrom[i], v, w) : Mathx.Lerp(b.FadeFrom[i], v, w);
            b.Values[i] = v;
            if (!item.IsAngle) Write(ref item, v);
        }
        // Angles are gathered above and written here once per object. Writing one axis at a time
        // would turn the rotation into a quaternion and back between the axes, which may come back
        // as different angles and disturb the others. Axes without a curve keep what the object
        // has now.
        foreach (var g in b.Rotations)
        {
            // Looked up again because a setter in the loop above may have destroyed the object.
            // After a success the Transform is known to be set.
            if (!items[g.First].Resolve(GameObject)) continue;
            var tr = items[g.First].Transform!;
            var e = tr.LocalEulerAngles;
            if (g.X >= 0) e.X = b.Values[g.X];
            if (g.Y >= 0) e.Y = b.Values[g.Y];
            if (g.Z >= 0) e.Z = b.Values[g.Z];
            tr.LocalRotation = Quat.Euler(e);
        }
    }

    /// <summary>
    /// The binding copies the clip's list of curves when it is made, so curves should all be added
    /// before the clip is first played by an animator. Events are read from the clip itself.
    /// </summary>
    ClipBinding Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var b)) return b;
        b = new ClipBinding(clip);
        bindings[clip] = b;
        return b;
    }

    /// <summary>
    /// Gives the present value of the property a curve drives, in the units of the curve. Where the
    /// target or component is missing it falls back to a neutral value: 1 for scale and alpha, 0
    /// for the rest.
    /// </summary>
    static float Read(ref CurveBinding item)
    {
        return item.Curve.Property switch
        {
            ClipProperty.PositionX => item.Transform?.LocalPosition.X ?? 0f,
            ClipProperty.PositionY => item.Transform?.LocalPosition.Y ?? 0f,
            ClipProperty.PositionZ => item.Transform?.LocalPosition.Z ?? 0f,
            ClipProperty.RotationX => item.Transform?.LocalEulerAngles.X ?? 0f,
            ClipProperty.RotationY => item.Transform?.LocalEulerAngles.Y ?? 0f,
            ClipProperty.RotationZ => item.Transform?.LocalEulerAngles.Z ?? 0f,
            ClipProperty.ScaleX => item.Transform?.LocalScale.X ?? 1f,
            ClipProperty.ScaleY => item.Transform?.LocalScale.Y ?? 1f,
            ClipProperty.ScaleZ => item.Transform?.LocalScale.Z ?? 1f,
            ClipProperty.Active => item.Target != null && item.Target.ActiveSelf ? 1f : 0f,
            ClipProperty.MaterialAlpha => (item.Component as MeshRenderer)?.Material?.Alpha ?? 1f,
            ClipProperty.LightIntensity => (item.Component as Light)?.Intensity ?? 0f,
            ClipProperty.GraphicAlpha => (item.Component as Graphic)?.Color.A ?? 1f,
            ClipProperty.CanvasGroupAlpha => (item.Component as CanvasGroup)?.Alpha ?? 1f,
            _ => 0f,
        };
    }

    /// <summary>
    /// Call it only after Resolve has succeeded, as the transform and target are used unchecked.
    /// Rotation has no case here because ApplyPose writes it by group. Transform components are
    /// compared first, so a curve that holds still does not set the transform again.
    /// </summary>
    static void Write(ref CurveBinding item, float v)
    {
        var t = item.Transform;
        switch (item.Curve.Property)
        {
            case ClipProperty.PositionX: { var p = t!.LocalPosition; if (p.X != v) { p.X = v; t.LocalPosition = p; } break; }
            case ClipProperty.PositionY: { var p = t!.LocalPosition; if (p.Y != v) { p.Y = v; t.LocalPosition = p; } break; }
            case ClipProperty.PositionZ: { var p = t!.LocalPosition; if (p.Z != v) { p.Z = v; t.LocalPosition = p; } break; }
            case ClipProperty.ScaleX: { var s = t!.LocalScale; if (s.X != v) { s.X = v; t.LocalScale = s; } break; }
            case ClipProperty.ScaleY: { var s = t!.LocalScale; if (s.Y != v) { s.Y = v; t.LocalScale = s; } break; }
            case ClipProperty.ScaleZ: { var s = t!.LocalScale; if (s.Z != v) { s.Z = v; t.LocalScale = s; } break; }
            // During a fade the blended value goes through the same threshold, so an object going
            // from off to on appears once the weight passes one half.
            case ClipProperty.Active: item.Target!.SetActive(v > 0.5f); break;
            case ClipProperty.MaterialAlpha: if (item.Component is MeshRenderer r && r.Material is { } m) m.Alpha = v; break;
            case ClipProperty.LightIntensity: if (item.Component is Light li) li.Intensity = v; break;
            case ClipProperty.GraphicAlpha: if (item.Component is Graphic g) g.Alpha = v; break;
            case ClipProperty.CanvasGroupAlpha: if (item.Component is CanvasGroup cg) cg.Alpha = v; break;
            case ClipProperty.Custom:
                // Caught for each curve, so a failing setter does not keep the remaining curves of
                // the clip from being applied.
                try { item.Curve.Setter!(item.Target!, v); }
                catch (Exception e) { Log.EngineError($"animation curve on {item.Target!.Name}", e); }
                break;
        }
    }

    // ---------- runtime data ----------

    sealed class Parameter
    {
        public Parameter(AnimatorParameterType type, float value) { Type = type; Value = value; }
        public AnimatorParameterType Type { get; }
        public float Value;
    }

    sealed class Layer
    {
        public readonly List<AnimatorState> States = new();
        public AnimatorState? Default;
        public AnimatorState? Current;
        /// <summary>
        /// Seconds since the start of the state, not wrapped or clamped: looping clips count their
        /// passes with it and ended clips go on past their length.
        /// </summary>
        public float Time;
        public bool Stepped;
        /// <summary>
        /// A duration of 0 means that no fade is running; the elapsed time has a meaning only while
        /// it is above 0.
        /// </summary>
        public float FadeDuration, FadeElapsed;

        public AnimatorState? Find(string name)
        {
            foreach (var s in States) if (s.Name == name) return s;
            return null;
        }

        /// <summary>
        /// Entering the state that is already playing restarts it. Clearing Stepped makes events at
        /// the starting time fire again, and any fade is dropped, so a new one must be set up after
        /// this call.
        /// </summary>
        public void Enter(AnimatorState s, float time)
        {
            Current = s;
            Time = time;
            Stepped = false;
            FadeDuration = 0f;
        }

        public Layer CopyForClone()
        {
            // The copy begins in the default state, wherever the source is at the time. The list
            // is new but the state objects in it are the same, so a speed changed on one of them
            // shows in both animators.
            var l = new Layer { Default = Default, Current = Default, Time = 0f };
            l.States.AddRange(States);
            return l;
        }
    }

    struct CurveBinding
    {
        public ClipCurve Curve;
        public GameObject? Target;
        public Transform? Transform;
        public Component? Component;
        public bool Missing;

        public readonly bool IsAngle => Curve.Property is ClipProperty.RotationX or ClipProperty.RotationY or ClipProperty.RotationZ;
        public readonly bool Readable => Curve.Property != ClipProperty.Custom;

        /// <summary>Finds the target object (again after it was destroyed); false when it does not exist.</summary>
        public bool Resolve(GameObject root)
        {
            // The usual way out: while the target and its component live, the path is not searched
            // again. An object without the component still counts as found, and Write then leaves
            // it alone.
            if (Target != null && Target.Alive() && (Component == null || Component.Alive())) return true;
            Target = null; Transform = null; Component = null;
            var t = Curve.Path.Length == 0 ? root.Transform : root.Transform.Find(Curve.Path);
            if (t == null)
            {
                // Warns once for a path that is missing; the flag is cleared when the object turns
                // up, so losing it later is reported again.
                if (!Missing) { Missing = true; Log.Warning($"[animator] {root.Name}: clip path \"{Curve.Path}\" not found"); }
                return false;
            }
            Missing = false;
            Target = t.GameObject;
            Transform = t;
            Component = Curve.Property switch
            {
                ClipProperty.MaterialAlpha => Target.GetComponent<MeshRenderer>(),
                ClipProperty.LightIntensity => Target.GetComponent<Light>(),
                ClipProperty.GraphicAlpha => Target.GetComponent<Graphic>(),
                ClipProperty.CanvasGroupAlpha => Target.GetComponent<CanvasGroup>(),
                _ => null,
            };
            return true;
        }
    }

    /// <summary>
    /// The curves that turn one object, as indexes into the binding's arrays, with -1 for an axis
    /// that has none. First is the curve whose target stands for the whole group.
    /// </summary>
    readonly record struct RotationGroup(int First, int X, int Y, int Z);

    sealed class ClipBinding
    {
        public readonly CurveBinding[] Items;
        public readonly float[] Values;
        public readonly float[] FadeFrom;
        public readonly RotationGroup[] Rotations;

        public ClipBinding(AnimationClip clip)
        {
            var curves = clip.Curves;
            Items = new CurveBinding[curves.Count];
            Values = new float[curves.Count];
            FadeFrom = new float[curves.Count];
            var groups = new List<RotationGroup>();
            for (int i = 0; i < curves.Count; i++)
            {
                Items[i].Curve = curves[i];
                if (!Items[i].IsAngle) continue;
                int found = -1;
                for (int g = 0; g < groups.Count; g++)
                    if (curves[groups[g].First].Path == curves[i].Path) { found = g; break; }
                // Example: PositionX on the root, then RotationY and RotationX on "arm", at
                // indexes 0, 1 and 2, give one group with First 1, X 2, Y 1 and Z -1. Should an
                // axis be keyed twice on a path, the later curve is used.
                var grp = found >= 0 ? groups[found] : new RotationGroup(i, -1, -1, -1);
                grp = curves[i].Property switch
                {
                    ClipProperty.RotationX => grp with { X = i },
                    ClipProperty.RotationY => grp with { Y = i },
                    _ => grp with { Z = i },
                };
                if (found >= 0) groups[found] = grp; else groups.Add(grp);
            }
            Rotations = groups.ToArray();
        }
    }
}

/// <summary>Runs every enabled animator once a frame, before the tweens.</summary>
internal sealed class AnimationModule : EngineModule
{
    public const int ModuleOrder = 200;
    readonly Snapshot<Animator> snapshot = new();

    public override int Order => ModuleOrder;

    public override void AfterRoutines()
    {
        if (Animator.enabledAnimators.Count == 0) return;
        // Stepping runs user code that can enable or disable animators and so change the list; the
        // loop therefore goes over a snapshot.
        var all = snapshot.Take(Animator.enabledAnimators);
        float scaled = Time.FrameDeltaTime, unscaled = Time.UnscaledDeltaTime;
        foreach (var a in all)
        {
            // An animator earlier in the snapshot may have switched this one off since it was
            // taken.
            if (!a.IsActiveAndEnabled) continue;
            // Caught for each animator, so one that fails does not stop those after it or keep the
            // snapshot from being released.
            try { a.Step(scaled, unscaled); }
            catch (Exception e) { Log.EngineError($"{a} animator", e); }
        }
        snapshot.Release(all.Length);
    }
}
