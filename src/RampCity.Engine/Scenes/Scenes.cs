namespace RampCity.Engine;

/// <summary>A registered scene: build index, name and the builder that creates its objects.</summary>
public sealed record SceneDef(int BuildIndex, string Name, Action Build);

/// <summary>Name and build index of a scene, as the scene-loaded event reports them.</summary>
public readonly record struct SceneInfo(int BuildIndex, string Name);

/// <summary>An asynchronous scene load: progress rises to 0.9 while loading and stalls there while
/// <see cref="AllowActivation"/> is false; activation then builds the scene and sets <see cref="IsDone"/>.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneDef Scene = null!;
    internal float startedAt;
    internal bool activating;

    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public string SceneName => Scene.Name;
}

/// <summary>
/// The scene registry and loading. Plain loads happen at the end of the current frame; asynchronous loads
/// report progress and wait for their activation gate. Loading destroys every object of the old scene that
/// is not kept across loads (destroy hooks run), builds the new scene, runs its creation and enable hooks,
/// then raises <see cref="Loaded"/>; before-first-frame hooks follow in the next frame.
/// </summary>
public static class Scenes
{
    static readonly Dictionary<int, SceneDef> byIndex = new();
    static readonly Dictionary<string, SceneDef> byName = new();

    static SceneDef? pendingPlain;
    static SceneLoadOperation? pendingAsync;

    /// <summary>Seconds of real time an asynchronous load takes to reach 0.9 (a stand-in for streaming assets).</summary>
    public static float AsyncLoadSeconds { get; set; } = 0.1f;

    public static string ActiveName { get; private set; } = "";
    public static int ActiveIndex { get; private set; } = -1;
    public static bool IsLoading => pendingPlain != null || pendingAsync != null;

    /// <summary>Raised after a scene's objects exist and their creation and enable hooks have run.</summary>
    public static event Action<SceneInfo>? Loaded;

    public static void Register(int buildIndex, string name, Action build)
    {
        var def = new SceneDef(buildIndex, name, build);
        byIndex[buildIndex] = def;
        byName[name] = def;
    }

    public static bool IsRegistered(string name) => byName.ContainsKey(name);
    public static SceneDef? Get(string name) => byName.GetValueOrDefault(name);
    public static SceneDef? Get(int index) => byIndex.GetValueOrDefault(index);
    public static IEnumerable<SceneDef> All => byIndex.Values.OrderBy(d => d.BuildIndex);

    public static void ClearRegistry() { byIndex.Clear(); byName.Clear(); }

    internal static void ResetState()
    {
        pendingPlain = null;
        pendingAsync = null;
        ActiveName = "";
        ActiveIndex = -1;
        Loaded = null;
        AsyncLoadSeconds = 0.1f;
    }

    /// <summary>Loads at the end of this frame. A request while another load is pending is ignored and logged.</summary>
    public static void Load(string name) => Load(Resolve(name, byName.GetValueOrDefault(name)));
    public static void Load(int buildIndex) => Load(Resolve(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), byIndex.GetValueOrDefault(buildIndex)));

    static SceneDef? Resolve(string what, SceneDef? def)
    {
        if (def == null) Log.Error($"[engine] scene '{what}' is not registered");
        return def;
    }

    static void Load(SceneDef? def)
    {
        if (def == null) return;
        if (IsLoading)
        {
            Log.Warning($"[engine] load of '{def.Name}' ignored: a scene load is already pending");
            return;
        }
        pendingPlain = def;
    }

    public static SceneLoadOperation? LoadAsync(string name) => LoadAsync(Resolve(name, byName.GetValueOrDefault(name)));
    public static SceneLoadOperation? LoadAsync(int buildIndex) => LoadAsync(Resolve(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), byIndex.GetValueOrDefault(buildIndex)));

    static SceneLoadOperation? LoadAsync(SceneDef? def)
    {
        if (def == null) return null;
        if (IsLoading)
        {
            Log.Warning($"[engine] load of '{def.Name}' ignored: a scene load is already pending");
            return null;
        }
        var op = new SceneLoadOperation { Scene = def, startedAt = Time.UnscaledTime };
        pendingAsync = op;
        return op;
    }

    /// <summary>Builds a scene at once (hosts use it for the first scene; tests for set-up).</summary>
    public static void LoadImmediate(string name)
    {
        var def = byName.GetValueOrDefault(name);
        if (def == null) { Log.Error($"[engine] scene '{name}' is not registered"); return; }
        pendingPlain = null;
        pendingAsync = null;
        Activate(def);
    }

    public static void LoadImmediate(int index)
    {
        var def = byIndex.GetValueOrDefault(index);
        if (def == null) { Log.Error($"[engine] scene {index} is not registered"); return; }
        LoadImmediate(def.Name);
    }

    internal static void ProcessPending()
    {
        if (pendingPlain != null)
        {
            var def = pendingPlain;
            pendingPlain = null;
            Activate(def);
            return;
        }
        var op = pendingAsync;
        if (op == null) return;
        float elapsed = Time.UnscaledTime - op.startedAt;
        float loaded = AsyncLoadSeconds <= 0f ? 1f : Mathx.Clamp01(elapsed / AsyncLoadSeconds);
        op.Progress = 0.9f * loaded;
        if (loaded >= 1f && op.AllowActivation)
        {
            pendingAsync = null;
            Activate(op.Scene);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    static void Activate(SceneDef def)
    {
        EngineLoop.NotifyBeforeSceneUnload();
        var world = EngineLoop.World;
        world.UnloadSceneObjects();
        world.activeSceneHandle++;
        ActiveName = def.Name;
        ActiveIndex = def.BuildIndex;
        world.BeginSceneBuild();
        try { def.Build(); }
        catch (Exception e) { Log.EngineError($"scene '{def.Name}' builder", e); }
        finally { world.EndSceneBuild(); }
        var info = new SceneInfo(def.BuildIndex, def.Name);
        var handlers = Loaded;
        if (handlers != null)
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<SceneInfo>)h)(info); }
                catch (Exception e) { Log.EngineError("scene-loaded callback", e); }
            }
    }
}
