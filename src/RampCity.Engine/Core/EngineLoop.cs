namespace RampCity.Engine;

/// <summary>
/// The frame loop. One call of <see cref="Tick"/> is one frame, in this order:
/// <list type="number">
/// <item>time advances; input edges are computed; modules route pointer input (UI);</item>
/// <item>pending before-first-frame hooks;</item>
/// <item>physics steps (fixed <see cref="Time.FixedDeltaTime"/>, as many as scaled time owes, capped by
/// <see cref="Time.MaximumDeltaTime"/>). Each step: components' physics hooks, then module pre-step (wheels),
/// then the module world step (contacts and triggers are called back there), then routines waiting for a
/// physics step; then the modules' after-physics pass (interpolated poses);</item>
/// <item>pending before-first-frame hooks again, then per-frame hooks in creation order;</item>
/// <item>routines and delayed calls; module after-routines pass (animators, then tweens);</item>
/// <item>pending before-first-frame hooks, late hooks, module after-late pass (particles, audio);</item>
/// <item>pending before-first-frame hooks, end-of-frame routines;</item>
/// <item>deferred destroys, then a pending scene load; the settings store's own flush; module end-of-frame.</item>
/// </list>
/// Drawing (desktop) happens after Tick returns. Components created during a frame get their
/// before-first-frame hook at the next flush point, so before that frame's end-of-frame routines.
/// </summary>
public static class EngineLoop
{
    internal static World World { get; private set; } = new();

    static readonly List<EngineModule> modules = new();
    static readonly List<Func<EngineModule>> moduleFactories = new();
    static double physicsAccumulator;

    /// <summary>Static registries of live components (cameras, lights, renderers ...) clear themselves here when the world is reset.</summary>
    public static event Action? ResetStatics;

    /// <summary>Number of physics steps the last frame ran.</summary>
    public static int StepsLastFrame { get; private set; }

    /// <summary>Modules created for every new world, in registration order (then sorted by Order).</summary>
    public static void RegisterModuleFactory(Func<EngineModule> factory)
    {
        moduleFactories.Add(factory);
        AddModule(factory());
    }

    static void AddModule(EngineModule m)
    {
        modules.Add(m);
        modules.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static T? GetModule<T>() where T : EngineModule
    {
        foreach (var m in modules) if (m is T t) return t;
        return null;
    }

    public static IReadOnlyList<EngineModule> Modules => modules;

    static EngineLoop() => EngineModules.RegisterBuiltIn();

    /// <summary>Throws the whole world away: objects, routines, time, scenes state, input. Scene and template registries stay.</summary>
    public static void Reset()
    {
        foreach (var m in modules)
        {
            try { m.Shutdown(); } catch (Exception e) { Log.EngineError($"{m.GetType().Name} shutdown", e); }
        }
        modules.Clear();
        World.Clear();
        World = new World();
        ResetStatics?.Invoke();
        Time.Reset();
        Input.Reset();
        Scenes.ResetState();
        Prefabs.ResetInstances();
        physicsAccumulator = 0;
        foreach (var f in moduleFactories) AddModule(f());
    }

    /// <summary>Runs one frame that took <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void Tick(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        var w = World;

        Time.UnscaledDeltaTime = unscaledDelta;
        Time.UnscaledTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.FrameDeltaTime = scaled;
        Time.TimeSinceStart += scaled;

        Input.BeginFrame();
        foreach (var m in modules) Guard(m, static m => m.AfterInput());

        w.FlushFirstFrame();
        RunPhysics(scaled);
        foreach (var m in modules) Guard(m, static m => m.AfterPhysicsSteps());

        w.FlushFirstFrame();
        w.RunFrameHooks();

        w.Routines.RunFramePhase();
        w.Invokes.Run();
        foreach (var m in modules) Guard(m, static m => m.AfterRoutines());

        w.FlushFirstFrame();
        w.RunLateHooks();
        foreach (var m in modules) Guard(m, static m => m.AfterLateFrame());

        w.FlushFirstFrame();
        w.Routines.RunEndOfFrame();

        w.ProcessDestroys();
        Scenes.ProcessPending();
        SettingsStore.Tick();
        foreach (var m in modules) Guard(m, static m => m.EndOfFrame());

        Input.EndFrame();
        Time.FrameCount++;
    }

    static void RunPhysics(float scaled)
    {
        StepsLastFrame = 0;
        if (scaled <= 0f) return;
        float h = Time.FixedDeltaTime;
        physicsAccumulator += scaled;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(Time.MaximumDeltaTime / h));
        var w = World;
        while (physicsAccumulator >= h - 1e-7 && StepsLastFrame < maxSteps)
        {
            physicsAccumulator -= h;
            StepsLastFrame++;
            Time.InPhysicsStep = true;
            Time.FixedTime += h;
            try
            {
                w.RunPhysicsHooks();
                for (int i = 0; i < modules.Count; i++) GuardStep(modules[i], h, pre: true);
                for (int i = 0; i < modules.Count; i++) GuardStep(modules[i], h, pre: false);
            }
            finally { Time.InPhysicsStep = false; }
            w.Routines.RunPhysicsStep();
        }
        if (physicsAccumulator > h) physicsAccumulator = 0; // long frame: drop what the cap did not run
    }

    static void GuardStep(EngineModule m, float h, bool pre)
    {
        try { if (pre) m.PhysicsPreStep(h); else m.PhysicsStep(h); }
        catch (Exception e) { Log.EngineError($"{m.GetType().Name} physics", e); }
    }

    static void Guard(EngineModule m, Action<EngineModule> a)
    {
        try { a(m); } catch (Exception e) { Log.EngineError($"{m.GetType().Name}", e); }
    }

    internal static void NotifyBeforeSceneUnload()
    {
        foreach (var m in modules) Guard(m, static m => m.BeforeSceneUnload());
    }
}
