using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace RampCity.Engine;

/// <summary>Look-up, instantiation and destruction of objects.</summary>
public static class Objects
{
    // ---- by type ----

    /// <summary>The first component of type T on an active object, in creation order (null when none).</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var list = EngineLoop.World.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (Counts(list[i], includeInactive, out T? t)) return t;
        }
        return null;
    }

    /// <summary>Whether a component of the world is a live T on a scene object (active, unless inactive ones count).</summary>
    static bool Counts<T>(Component c, bool includeInactive, [NotNullWhen(true)] out T? t) where T : class
    {
        t = c as T;
        if (t == null || c.destroyed) return false;
        var go = c.owner!;
        return !go.destroyed && !go.IsTemplate && (includeInactive || go.activeInHierarchy);
    }

    public static T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results.ToArray();
    }

    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var list = EngineLoop.World.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (Counts(list[i], includeInactive, out T? t)) results.Add(t);
        }
    }

    // ---- by name and tag ----

    /// <summary>An active object by name (persistent objects included); "Parent/Child" paths look below a root.</summary>
    public static GameObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            var root = Find(name[..slash]);
            var t = root?.Transform.Find(name[(slash + 1)..]);
            return t != null && t.GameObject.activeInHierarchy ? t.GameObject : null;
        }
        foreach (var go in EngineLoop.World.objects)
            if (!go.destroyed && go.activeInHierarchy && go.Name == name) return go;
        return null;
    }

    /// <summary>Any live object by name, active or not (development tools and tests).</summary>
    public static GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in EngineLoop.World.objects)
            if (!go.destroyed && !go.IsTemplate && go.Name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in EngineLoop.World.objects)
            if (!go.destroyed && go.activeInHierarchy && go.Tag == tag) return go;
        return null;
    }

    public static GameObject[] FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var go in EngineLoop.World.objects)
            if (!go.destroyed && go.activeInHierarchy && go.Tag == tag) r.Add(go);
        return r.ToArray();
    }

    /// <summary>Every live root object of the loaded scenes and the persistent set (not templates).</summary>
    public static List<GameObject> Roots()
    {
        var r = new List<GameObject>();
        foreach (var go in EngineLoop.World.objects)
            if (!go.destroyed && go.Transform.Parent == null && !go.IsTemplate) r.Add(go);
        return r;
    }

    // ---- instantiate ----

    /// <summary>Deep-copies a hierarchy (a template or a live object); the copy is named original + "(Clone)".</summary>
    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, null, null, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        Cloner.Clone(original, null, null, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, position, rotation, parent, true);

    /// <summary>Copies the component's whole object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(original.GameObject, position, rotation, parent, true, out var map);
        return (T)map[original];
    }

    public static T Instantiate<T>(T original) where T : Component
    {
        var copy = Cloner.Clone(original.GameObject, null, null, null, false, out var map);
        return (T)map[original];
    }

    // ---- destroy and persistence ----

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (o == null) return;
        EngineLoop.World.Destroy(o, delay);
    }

    /// <summary>Destroys at once, hooks included. Only for the few places that cannot wait for the frame's end.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o == null) return;
        EngineLoop.World.DestroyImmediate(o);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void KeepAcrossLoads(GameObject go)
    {
        var root = go.RootObject;
        if (root.ownScene == GameObject.TemplateScene) return;
        root.ownScene = GameObject.PersistentScene;
    }

    public static int LiveObjectCount
    {
        get
        {
            int n = 0;
            foreach (var go in EngineLoop.World.objects) if (!go.destroyed && !go.IsTemplate) n++;
            return n;
        }
    }
}
