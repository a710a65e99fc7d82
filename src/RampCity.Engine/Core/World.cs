/*
 * Carries objects and components from registration through activation and per-frame hooks to
 * destruction. RefreshActivation decides whether an object is active and walks down its children;
 * CreateAndEnable and Enable then run the hooks and fill the hook lists and the start queue, which
 * FlushFirstFrame and the Run passes work through. Destroy only queues, ProcessDestroys tears
 * down, and dead entries stay listed until compaction. The created, enabledState and started flags
 * are set before their hooks run, so a hook that calls back in here does not start itself again.
 * Exceptions from hooks are logged and the remaining hooks still run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RampCity.Engine;

/// <summary>
/// Every live object and component, the hook lists, activation, destruction and the build contexts
/// (scene builds defer hooks until the whole scene exists; template builds never run them).
/// </summary>
internal sealed class World
{
    internal readonly List<GameObject> objects = new();
    internal readonly List<Component> components = new();
    /// <summary>
    /// Counts of destroyed entries still sitting in the two lists above; CompactIfNeeded uses them
    /// to decide when a sweep pays off.
    /// </summary>
    int deadObjects, deadComponents;
    long nextId = 1;

    internal readonly HookList frameHooks = new(HookMask.Frame);
    internal readonly HookList physicsHooks = new(HookMask.Physics);
    internal readonly HookList lateHooks = new(HookMask.Late);
    readonly List<Component> startPending = new();

    internal readonly RoutineRunner Routines = new();
    internal readonly InvokeScheduler Invokes = new();

    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject obj, double due)> delayedDestroys = new();

    // Build contexts: scene builds collect their objects and activate them when the build ends.
    int sceneBuildDepth;
    /// <summary>
    /// Both depths are counters, so builds can nest; a template build inside a scene build takes
    /// precedence in Register.
    /// </summary>
    int templateBuildDepth;
    readonly List<GameObject> builtObjects = new();

    internal int activeSceneHandle = 1;

    public bool Building => sceneBuildDepth > 0 || templateBuildDepth > 0;

    // ---------- registration ----------
    public void Register(GameObject go, Transform? parent)
    {
        go.creationId = nextId++;
        go.Transform.creationId = nextId++;
        objects.Add(go);
        components.Add(go.Transform);
        // The scene tag is set before parenting, because attaching to a parent already leads into
        // the activation code.
        if (templateBuildDepth > 0) go.ownScene = GameObject.TemplateScene;
        else go.ownScene = activeSceneHandle;
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
            return; // SetParent refreshed the activation
        }
        // Only roots are collected. An object registered with a parent is reached through that
        // parent when the build ends.
        if (sceneBuildDepth > 0 && templateBuildDepth == 0) { builtObjects.Add(go); return; }
        if (templateBuildDepth > 0) return;
        RefreshActivation(go);
    }

    public void OnComponentAdded(Component c, Action<Component>? init)
    {
        c.creationId = nextId++;
        c.hooks = HookInfo.For(c.GetType());
        components.Add(c);
        if (init != null)
        {
            // Runs before the creation hook, so that hook already sees the values init has set. If
            // init throws, the component is kept and carries on with whatever was set.
            try { init(c); } catch (Exception e) { Log.EngineError($"{c} init", e); }
        }
        // On an inactive object nothing runs yet; Activate picks the component up later.
        if (c.GameObject.activeInHierarchy) CreateAndEnable(c);
    }

    public void BeginSceneBuild() => sceneBuildDepth++;

    /// <summary>Ends a scene build: runs creation and enable hooks of everything built, in creation order.</summary>
    public void EndSceneBuild()
    {
        sceneBuildDepth--;
        if (sceneBuildDepth > 0) return;
        // Works on a copy with the list already emptied, because the hooks run below may start
        // another scene build that fills it again.
        var built = builtObjects.ToArray();
        builtObjects.Clear();
        // Objects that were given a parent during the build are skipped here and activated by the
        // walk down from their root.
        foreach (var go in built)
            if (!go.destroyed && go.Transform.Parent == null) RefreshActivation(go);
    }

    public void BeginTemplateBuild() => templateBuildDepth++;
    public void EndTemplateBuild() => templateBuildDepth--;

    // ---------- activation ----------
    public void OnParentChanged(GameObject go, bool wasRoot)
    {
        if (go.IsTemplate) return;
        if (Building && !go.everActivated)
        {
            // An object detached during the build becomes a root that no parent will reach, so it
            // must be collected. The Contains check stops it from being listed twice.
            if (go.Transform.Parent == null && !builtObjects.Contains(go)) builtObjects.Add(go);
            return;
        }
        RefreshActivation(go);
    }

    public void RefreshActivation(GameObject go)
    {
        if (go.destroyed) return;
        var parent = go.Transform.Parent;
        // Active means switched on itself, not a template, and under an active parent if it has
        // one.
        bool should = go.activeSelf && !go.IsTemplate && (parent == null || parent.GameObject.activeInHierarchy);
        if (Building && !go.everActivated && should)
        {
            // Still being built: its hooks run when the build ends.
            return;
        }
        if (should != go.activeInHierarchy)
        {
            // The flag changes before the hooks run, so they read the new state and a nested call
            // compares against it.
            go.activeInHierarchy = should;
            if (should) Activate(go); else Deactivate(go);
        }
        var children = go.Transform.children;
        // Indexed with a live Count because hooks may add or remove children during the walk.
        // Children whose state already fits are skipped: switching a parent off does not visit a
        // child that was off on its own.
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            bool childShould = child.activeSelf && go.activeInHierarchy;
            if (childShould != child.activeInHierarchy || (childShould && !child.everActivated)) RefreshActivation(child);
        }
    }

    void Activate(GameObject go)
    {
        go.everActivated = true;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            // A hook of an earlier component may have deactivated or destroyed the object, and the
            // rest must not be enabled then.
            if (!go.activeInHierarchy || go.destroyed) return;
            var c = list[i];
            if (c.destroyed || c is Transform) continue;
            // A component added by a hook during this loop was already handled by
            // OnComponentAdded; meeting it again here does nothing, as its flags are set.
            CreateAndEnable(c);
        }
    }

    void CreateAndEnable(Component c)
    {
        var go = c.GameObject;
        if (!c.created)
        {
            c.created = true;
            try { c.RunCreated(); } catch (Exception e) { Log.EngineError($"{c} creation hook", e); }
            // If the creation hook switched the object off, enabling waits for the next
            // activation. A disabled component still gets its creation hook, just no enable hook.
            if (c.destroyed || !go.activeInHierarchy) return;
        }
        if (c.EnabledSelf && !c.enabledState) Enable(c);
    }

    void Enable(Component c)
    {
        c.enabledState = true;
        try { c.RunEnabled(); } catch (Exception e) { Log.EngineError($"{c} enable hook", e); }
        // The enable hook may have disabled or destroyed its own component, which must then not
        // enter the lists.
        if (c.destroyed || !c.GameObject.activeInHierarchy || !c.EnabledSelf || !c.enabledState) return;
        var h = c.hooks;
        if ((h & HookMask.Frame) != 0) frameHooks.Add(c);
        if ((h & HookMask.Physics) != 0) physicsHooks.Add(c);
        if ((h & HookMask.Late) != 0) lateHooks.Add(c);
        // Can queue the same component twice if it is switched off and on before the flush; the
        // started check there drops the second entry.
        if (!c.started) startPending.Add(c);
    }

    void Disable(Component c)
    {
        if (!c.enabledState) return;
        c.enabledState = false;
        // Taken off the lists before the disable hook runs. Routines are left alone here;
        // Deactivate and the destroy methods stop them.
        frameHooks.Remove(c);
        physicsHooks.Remove(c);
        lateHooks.Remove(c);
        try { c.RunDisabled(); } catch (Exception e) { Log.EngineError($"{c} disable hook", e); }
    }

    void Deactivate(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform) continue;
            Disable(c);
        }
        Routines.StopAllOf(go);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        var go = b.GameObject;
        // Nothing to do yet for an inactive object or before creation: CreateAndEnable reads the
        // enabled setting when the time comes.
        if (!go.activeInHierarchy || !b.created) return;
        if (b.enabled) Enable(b); else Disable(b);
    }

    // ---------- first frame ----------
    public void FlushFirstFrame()
    {
        int guard = 0;
        // Hooks may enable further components, which get their first frame in the same call, one
        // round later. After 64 rounds the rest stays queued for the next call, so a chain that
        // keeps spawning cannot hang the frame.
        while (startPending.Count > 0 && guard++ < 64)
        {
            var batch = startPending.ToArray();
            startPending.Clear();
            foreach (var c in batch)
            {
                if (c.started || c.destroyed) continue;
                if (!c.enabledState || !c.GameObject.activeInHierarchy) continue; // re-queued when enabled again
                // Set even when the type has no first-frame hook, so that later enables stop
                // queuing the component.
                c.started = true;
                if ((c.hooks & HookMask.FirstFrame) == 0) continue;
                try { c.RunFirstFrame(); } catch (Exception e) { Log.EngineError($"{c} first-frame hook", e); }
            }
        }
    }

    // ---------- per-frame passes ----------
    public void RunPhysicsHooks()
    {
        var l = physicsHooks;
        l.iterating = true;
        try
        {
            for (int i = 0; i < l.Count; i++)
            {
                // IsCalled is asked just before each call, since an earlier hook in the same pass
                // may have changed this component's state.
                var c = l[i];
                if (!l.IsCalled(c)) continue;
                try { c.RunPhysicsStep(); } catch (Exception e) { Log.EngineError($"{c} physics hook", e); }
            }
        }
        finally { l.iterating = false; l.EndPass(); }
    }

    public void RunFrameHooks()
    {
        var l = frameHooks;
        l.iterating = true;
        try
        {
            for (int i = 0; i < l.Count; i++)
            {
                var c = l[i];
                if (!l.IsCalled(c)) continue;
                try { c.RunFrame(); } catch (Exception e) { Log.EngineError($"{c} frame hook", e); }
            }
        }
        finally { l.iterating = false; l.EndPass(); }
    }

    public void RunLateHooks()
    {
        var l = lateHooks;
        l.iterating = true;
        try
        {
            for (int i = 0; i < l.Count; i++)
            {
                var c = l[i];
                if (!l.IsCalled(c)) continue;
                try { c.RunLateFrame(); } catch (Exception e) { Log.EngineError($"{c} late hook", e); }
            }
        }
        finally { l.iterating = false; l.EndPass(); }
    }

    // ---------- destruction ----------
    public void Destroy(EngineObject o, float delay)
    {
        if (o == null || o.destroyed) return;
        // Due times use the scaled clock: at 10 s a delay of 2.5 falls due at 12.5, and later in
        // real time if the game is slowed. Until its turn comes the object stays alive and its
        // hooks go on running.
        if (delay > 0f) delayedDestroys.Add((o, Time.TimeSinceStart + delay));
        else destroyQueue.Add(o);
    }

    public void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.TimeSinceStart;
            // Walks backwards so that RemoveAt does not shift entries still to be read. Entries
            // falling due together are therefore queued last request first.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = delayedDestroys[i];
                if (now >= due) { destroyQueue.Add(obj); delayedDestroys.RemoveAt(i); }
                else if (obj.destroyed) delayedDestroys.RemoveAt(i);
            }
        }
        int guard = 0;
        // Destroy hooks may queue more objects, which are handled in further rounds, at most 16
        // per call; the remainder waits for the next call.
        while (destroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyImmediate(o);
        }
        CompactIfNeeded();
    }

    public void DestroyImmediate(EngineObject o)
    {
        switch (o)
        {
            case GameObject go: DestroyObject(go, true); break;
            case Transform t: Log.Error($"[engine] a transform cannot be destroyed on its own ({t.Name})"); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void DestroyObject(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        if (go.activeInHierarchy)
        {
            // Order matters: disable hooks come first, then destroy hooks, then the children, and
            // only then the destroyed flag, so the object's own hooks still find it whole.
            go.activeInHierarchy = false;
            Deactivate(go);
        }
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            // A component whose creation hook never ran gets no destroy hook either.
            if (c.created)
            {
                try { c.RunDestroyed(); } catch (Exception e) { Log.EngineError($"{c} destroy hook", e); }
            }
        }
        // Iterates a copy because hooks may change the child list. Children are not detached one
        // by one; cutting the top object loose removes the whole subtree.
        foreach (var child in go.Transform.children.ToArray()) DestroyObject(child.GameObject, false);
        go.destroyed = true;
        foreach (var c in list)
        {
            if (!c.destroyed) { c.destroyed = true; deadComponents++; }
        }
        // Also covers an object that was already inactive, for which Deactivate was not called
        // above.
        Routines.StopAllOf(go);
        deadObjects++;
        if (detach) go.Transform.DetachForDestroy();
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        var go = c.GameObject;
        if (go.activeInHierarchy) Disable(c);
        if (c.created)
        {
            try { c.RunDestroyed(); } catch (Exception e) { Log.EngineError($"{c} destroy hook", e); }
        }
        c.destroyed = true;
        deadComponents++;
        go.components.Remove(c);
        if (c is Behaviour b) Routines.StopAll(b);
    }

    void CompactIfNeeded()
    {
        // Sweeps only when more than 256 entries and over a quarter of the list are dead: 300 of
        // 1000 is swept (1200 > 1000), 300 of 1500 is not. RemoveAll keeps the order, which
        // RootIndexOf relies on.
        if (deadObjects > 256 && deadObjects * 4 > objects.Count)
        {
            objects.RemoveAll(static o => o.destroyed);
            deadObjects = 0;
        }
        if (deadComponents > 1024 && deadComponents * 4 > components.Count)
        {
            components.RemoveAll(static c => c.destroyed);
            deadComponents = 0;
        }
    }

    /// <summary>Destroys every root of the scenes being unloaded (everything but persistent objects and templates).</summary>
    public void UnloadSceneObjects()
    {
        // Gathered first, since destroy hooks could add objects and changing a list inside its own
        // foreach throws. Children follow their root, whatever scene they are tagged with.
        var roots = new List<GameObject>();
        foreach (var go in objects)
            if (!go.destroyed && go.Transform.Parent == null && go.ownScene != GameObject.PersistentScene && go.ownScene != GameObject.TemplateScene)
                roots.Add(go);
        foreach (var go in roots) DestroyObject(go, true);
        destroyQueue.RemoveAll(static o => o.destroyed);
        CompactIfNeeded();
    }

    public int RootIndexOf(GameObject go)
    {
        int i = 0;
        foreach (var o in objects)
        {
            if (o == go) return i;
            // Counts the live roots of the same scene created earlier: after a live root and a
            // destroyed one, the next root has index 1.
            if (!o.destroyed && o.Transform.Parent == null && o.ownScene == go.ownScene) i++;
        }
        return -1;
    }

    public void Clear()
    {
        // Drops everything without running a hook or marking anything destroyed. The id counter
        // keeps going, so ids are not handed out again.
        frameHooks.Clear(); physicsHooks.Clear(); lateHooks.Clear();
        startPending.Clear();
        Routines.Clear();
        Invokes.Clear();
        destroyQueue.Clear();
        delayedDestroys.Clear();
        objects.Clear();
        components.Clear();
        builtObjects.Clear();
        sceneBuildDepth = templateBuildDepth = 0;
    }
}

/// <summary>Which hooks a component type overrides (cached per type).</summary>
internal static class HookInfo
{
    static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    public static HookMask For(Type t) => cache.GetOrAdd(t, Compute);

    static HookMask Compute(Type t)
    {
        HookMask m = HookMask.None;
        // Hooks are matched by name as text. Renaming one in Component without changing it here
        // compiles, but its bit is no longer set and Enable no longer lists the component for that
        // pass.
        if (Overrides(t, "OnFrame")) m |= HookMask.Frame;
        if (Overrides(t, "OnPhysicsStep")) m |= HookMask.Physics;
        if (Overrides(t, "OnLateFrame")) m |= HookMask.Late;
        if (Overrides(t, "OnFirstFrame")) m |= HookMask.FirstFrame;
        if (Overrides(t, "OnContactEnter")) m |= HookMask.ContactEnter;
        if (Overrides(t, "OnContactStay")) m |= HookMask.ContactStay;
        if (Overrides(t, "OnContactExit")) m |= HookMask.ContactExit;
        if (Overrides(t, "OnTriggerEnter")) m |= HookMask.TriggerEnter;
        if (Overrides(t, "OnTriggerStay")) m |= HookMask.TriggerStay;
        if (Overrides(t, "OnTriggerExit")) m |= HookMask.TriggerExit;
        return m;
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // GetMethod returns the most derived version, so an override anywhere between Component
        // and t counts. Adding an overload under a hook's name would make the lookup throw as
        // ambiguous.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
