namespace RampCity.Engine;

/// <summary>
/// Named templates ("prefabs"): real object hierarchies kept outside every scene for the whole run.
/// A template is built once, on first use, by its registered builder; it runs no hooks, and changes to it
/// carry over to every later copy.
/// </summary>
public static class Prefabs
{
    static readonly Dictionary<string, Func<GameObject>> builders = new();
    static readonly Dictionary<string, GameObject> built = new();

    public static void Register(string name, Func<GameObject> builder) => builders[name] = builder;

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>The template of that name (built now if this is its first use), or null when unknown.</summary>
    public static GameObject? Get(string name)
    {
        if (built.TryGetValue(name, out var go) && go.IsAlive) return go;
        if (!builders.TryGetValue(name, out var builder))
        {
            Log.Error($"[engine] no template named {name}");
            return null;
        }
        var world = EngineLoop.World;
        world.BeginTemplateBuild();
        try { go = builder(); }
        finally { world.EndTemplateBuild(); }
        go.Name = name;
        built[name] = go;
        return go;
    }

    /// <summary>Builds an object hierarchy as a template without registering it.</summary>
    public static GameObject Build(string name, Func<GameObject> builder)
    {
        var world = EngineLoop.World;
        world.BeginTemplateBuild();
        GameObject go;
        try { go = builder(); }
        finally { world.EndTemplateBuild(); }
        go.Name = name;
        return go;
    }

    /// <summary>A new world forgets the built templates (their objects belonged to the old one).</summary>
    internal static void ResetInstances() => built.Clear();
}
