namespace RampCity.Engine;

/// <summary>
/// An object in the world: a name, a tag, a layer, an active flag, a transform and its components.
/// Creating one outside a scene build puts it into the active scene at once; inside a scene build its
/// hooks wait until the whole scene has been built, and inside a template build they never run.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    string name;
    int layer;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal readonly List<Component> components = new(4);
    internal int ownScene;            // meaningful on roots: a scene handle, or Persistent / Template
    internal long creationId;
    internal bool everActivated;

    internal const int PersistentScene = -2;
    internal const int TemplateScene = -3;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name ?? "GameObject";
        Tag = Untagged;
        var t = new Transform { owner = this };
        Transform = t;
        components.Add(t);
        EngineLoop.World.Register(this, parent);
    }

    /// <summary>Creates a template ("prefab") object: it lives outside every scene and runs no hooks; copies of it do.</summary>
    public static GameObject CreateTemplate(string name)
    {
        EngineLoop.World.BeginTemplateBuild();
        try { return new GameObject(name); }
        finally { EngineLoop.World.EndTemplateBuild(); }
    }

    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; }

    /// <summary>Layer 0..31; other values are refused and logged.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) { Log.Error($"[engine] layer {value} out of range on {name}"); return; }
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public override bool IsAlive => !destroyed;

    /// <summary>True for templates and everything under them.</summary>
    public bool IsTemplate => RootObject.ownScene == TemplateScene;

    /// <summary>True when kept across scene loads.</summary>
    public bool IsPersistent => RootObject.ownScene == PersistentScene;

    internal GameObject RootObject => Transform.Root.GameObject;

    /// <summary>The scene handle this object belongs to (that of its root).</summary>
    internal int SceneHandle => RootObject.ownScene;

    internal int RootIndex => EngineLoop.World.RootIndexOf(this);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        EngineLoop.World.RefreshActivation(this);
    }

    internal void OnParentChanged(bool wasRoot)
    {
        EngineLoop.World.OnParentChanged(this, wasRoot);
    }

    public IReadOnlyList<Component> Components => components;

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component and lets <paramref name="init"/> fill its fields before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        Attach(c, init is null ? null : x => init((T)x));
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type");
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(c, null);
        return c;
    }

    internal void Attach(Component c, Action<Component>? init)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed {name}");
        c.owner = this;
        components.Add(c);
        EngineLoop.World.OnComponentAdded(c, init);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (!c.destroyed && c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var go = child.GameObject;
            if (!includeInactive && !go.activeSelf) continue;
            var r = go.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
    }

    static void Collect<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeSelf) return;
        foreach (var c in go.components)
            if (!c.destroyed && c is T t) results.Add(t);
        foreach (var child in go.Transform.children) Collect(child.GameObject, results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy && !t.GameObject.IsTemplate) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- messages by name ----

    /// <summary>
    /// Calls the method of that name on every component of this object that has one (no parameter, or
    /// one parameter taking <paramref name="argument"/>). With <paramref name="requireReceiver"/> a missing
    /// receiver is logged as an error. Inactive objects receive nothing.
    /// </summary>
    public void SendMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        if (destroyed) return;
        if (!activeInHierarchy && !IsTemplate)
        {
            if (requireReceiver) Log.Error($"SendMessage {method} has no receiver: {name} is inactive");
            return;
        }
        bool any = false;
        // Copy: a receiver may add or remove components.
        var snapshot = components.ToArray();
        foreach (var c in snapshot)
        {
            if (c.destroyed || c is Transform) continue;
            if (Messages.TryInvoke(c, method, argument, hasArgument: argument != null)) any = true;
        }
        if (!any && requireReceiver) Log.Error($"SendMessage {method} has no receiver on {name}");
    }

    /// <summary>SendMessage to this object and every active descendant.</summary>
    public void BroadcastMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        SendMessage(method, argument, requireReceiver);
        foreach (var child in Transform.children.ToArray())
            if (child.GameObject.activeSelf) child.GameObject.BroadcastMessage(method, argument, false);
    }

    public override string ToString() => name;
}
