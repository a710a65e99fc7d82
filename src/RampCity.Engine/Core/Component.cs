namespace RampCity.Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. The hooks below are called by the engine
/// loop; see <see cref="EngineLoop"/> for the order within a frame.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? owner;
    internal long creationId;
    internal bool created;      // creation hook has run
    internal bool started;      // before-first-frame hook has run
    internal HookMask hooks;        // the hooks this component's type overrides
    internal HookMask activeHooks;  // hooks the loop calls now
    internal HookMask listedHooks;  // hook lists that hold this component (maybe as a tombstone)
    internal bool enabledState;     // enable hook ran and disable hook has not since

    public GameObject GameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public override bool IsAlive => !destroyed && owner != null && !owner.destroyed;

    /// <summary>Whether this component's hooks may run (behaviours can be switched off).</summary>
    internal virtual bool EnabledSelf => true;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string method, object? argument = null, bool requireReceiver = false) =>
        GameObject.SendMessage(method, argument, requireReceiver);

    // ---- hooks (see Engine for the frame order) ----
    /// <summary>Once, when the object is first active (at once inside instantiate or AddComponent on an active object).</summary>
    protected virtual void OnCreated() { }
    /// <summary>Each time the component becomes enabled on an object active in the hierarchy.</summary>
    protected virtual void OnEnabled() { }
    /// <summary>Each time the component stops being enabled and active.</summary>
    protected virtual void OnDisabled() { }
    /// <summary>Once, just before the component's first per-frame hook (and before any physics step).</summary>
    protected virtual void OnFirstFrame() { }
    /// <summary>Every frame while enabled and active.</summary>
    protected virtual void OnFrame() { }
    /// <summary>Every fixed physics step, before the wheels and the world step.</summary>
    protected virtual void OnPhysicsStep() { }
    /// <summary>Every frame after every per-frame hook, routines, animators and tweens.</summary>
    protected virtual void OnLateFrame() { }
    /// <summary>Once, when the component or its object is destroyed (only if it was created).</summary>
    protected virtual void OnDestroyed() { }

    protected virtual void OnContactEnter(Collision contact) { }
    protected virtual void OnContactStay(Collision contact) { }
    protected virtual void OnContactExit(Collision contact) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The loop calls the hooks through these, so that game code overrides them as plain protected members.
    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunContactEnter(Collision c) => OnContactEnter(c);
    internal void RunContactStay(Collision c) => OnContactStay(c);
    internal void RunContactExit(Collision c) => OnContactExit(c);
    internal void RunTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void RunTriggerStay(Collider c) => OnTriggerStay(c);
    internal void RunTriggerExit(Collider c) => OnTriggerExit(c);

    /// <summary>Engine components copy native state here after an instantiate (fields are already copied).</summary>
    internal virtual void AfterClone(Component source) { }

    internal Component ShallowClone() => (Component)MemberwiseClone();

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}

[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    Physics = 2,
    Late = 4,
    FirstFrame = 8,
    ContactEnter = 16,
    ContactStay = 32,
    ContactExit = 64,
    TriggerEnter = 128,
    TriggerStay = 256,
    TriggerExit = 512,
}

/// <summary>A component that can be switched on and off; its hooks run only while enabled.</summary>
public abstract class Behaviour : Component
{
    internal bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner != null && !destroyed) EngineLoop.World.OnEnabledChanged(this);
        }
    }

    internal override bool EnabledSelf => enabled;

    public bool IsActiveAndEnabled => enabled && owner != null && owner.ActiveInHierarchy && !destroyed;

    // ---- resumable routines ----

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => EngineLoop.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) { if (routine != null) EngineLoop.World.Routines.Stop(routine); }

    public void StopAllRoutines() => EngineLoop.World.Routines.StopAll(this);

    // ---- delayed calls by method name (scaled time) ----

    public void Invoke(string methodName, float delay) => EngineLoop.World.Invokes.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float rate) => EngineLoop.World.Invokes.Add(this, methodName, delay, rate);

    public void CancelInvoke() => EngineLoop.World.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => EngineLoop.World.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => EngineLoop.World.Invokes.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => EngineLoop.World.Invokes.IsInvoking(this, methodName);
}

/// <summary>Base class of the game's own scripts.</summary>
public abstract class Script : Behaviour
{
}
