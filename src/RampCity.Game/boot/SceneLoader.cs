using System.Collections;
using System.Globalization;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>How <see cref="SceneLoader.Load"/> brings a scene in.</summary>
public enum LoadSceneMode
{
    /// <summary>The new scene replaces the current one.</summary>
    Single,
    /// <summary>The new scene joins the current one (this engine loads one scene at a time; refused).</summary>
    Additive,
}

/// <summary>
/// The boot scene's loader. When it is created it asks the first-run terms question once (the answer is kept
/// under "_isPrivacyPolicyAsked") and then loads the menu; before its first frame it shows one of its loading
/// pictures at random. It also carries an asynchronous loading routine with a fading overlay, a progress bar
/// and a minimum show time, reached through <see cref="Load"/>.
/// </summary>
public sealed class SceneLoader : Script
{
    /// <summary>Scene loaded after the terms step (a development launch may name another, see <see cref="DevLaunch"/>).</summary>
    public string sceneToLoadOnAwake = GameScenes.Garage;
    /// <summary>The asynchronous routine runs only while this is set.</summary>
    public bool sceneLoadActive = true;
    /// <summary>Kept with the scene data; no behaviour reads it.</summary>
    public bool loadSceneOnAwake;
    /// <summary>The asynchronous routine loads without fade, progress bar or minimum show time.</summary>
    public bool useSimpleLoad;
    /// <summary>Overlay faded in before and out after an asynchronous load (optional).</summary>
    public CanvasGroup? loadingCanvas;
    /// <summary>Load progress 0..1 (optional).</summary>
    public Slider? progressBar;
    public float fadeDuration = 0.35f;
    public float minShowTime = 0.75f;
    /// <summary>Loading pictures, all inactive in the scene; one is switched on before the first frame.</summary>
    public GameObject?[] loadingScreens = Array.Empty<GameObject?>();

    public bool _isLoading;
    /// <summary>Runtime copy of "_isPrivacyPolicyAsked".</summary>
    public int isPrivacyPolicyAsked;

    static SceneLoader? _instance;

    /// <summary>
    /// Only the loader the boot scene places asks the terms question and loads the menu. A loader made through
    /// <see cref="Instance"/> from another scene must not: it would reload the menu over the scene that asked.
    /// </summary>
    bool isBootLoader = true;

    /// <summary>The loader found in the scene, else a new persistent "[SceneLoader]" object carrying one.</summary>
    public static SceneLoader Instance
    {
        get
        {
            if (_instance.Alive()) return _instance!;
            _instance = Objects.FindFirst<SceneLoader>();
            if (_instance != null) return _instance;
            var go = new GameObject("[SceneLoader]");
            Objects.KeepAcrossLoads(go);
            _instance = go.AddComponent<SceneLoader>(l => l.isBootLoader = false);
            return _instance;
        }
    }

    public static void EnsureExists() => _ = Instance;

    /// <summary>Starts the asynchronous loading routine on <see cref="Instance"/>.</summary>
    public static void Load(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var loader = Instance;
        loader.StartRoutine(loader.LoadRoutine(sceneName, mode));
    }

    internal static void ResetStatics() => _instance = null;

    protected override void OnCreated()
    {
        if (!isBootLoader) return;
        isPrivacyPolicyAsked = SettingsStore.GetInt(SettingsKeys.isPrivacyPolicyAsked, 0);
        if (isPrivacyPolicyAsked != 0)
        {
            LoadSceneAfterTerms();
            return;
        }
        TermsOfServiceDialog.Show(GameLinks.PrivacyPolicyUrl, TermsOfServiceDialogClosed);
    }

    /// <summary>The terms dialog closed: closing is accepting. The answer is stored before the load starts.</summary>
    public void TermsOfServiceDialogClosed()
    {
        isPrivacyPolicyAsked = 1;
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        LoadSceneAfterTerms();
        Log.Info("Accepted Terms of Service");
    }

    void LoadSceneAfterTerms()
    {
        var target = string.IsNullOrEmpty(DevLaunch.SceneAfterInit) ? sceneToLoadOnAwake : DevLaunch.SceneAfterInit;
        if (int.TryParse(target, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) Scenes.Load(index);
        else Scenes.Load(target);
    }

    protected override void OnFirstFrame()
    {
        int count = 0;
        foreach (var s in loadingScreens) if (s.Alive()) count++;
        if (count == 0)
        {
            Log.Warning("[SceneLoader] loadingScreens boş veya tüm elemanlar null.");
            return;
        }
        int pick = Rand.Range(0, count);
        foreach (var s in loadingScreens)
        {
            if (!s.Alive()) continue;
            if (pick-- == 0) { s!.SetActive(true); return; }
        }
    }

    /// <summary>The check a scene author runs on this loader's settings: every empty loading picture is named.</summary>
    public void ValidateSettings()
    {
        for (int i = 0; i < loadingScreens.Length; i++)
            if (!loadingScreens[i].Alive()) Log.Warning(string.Format(CultureInfo.InvariantCulture, "[SceneLoader] loadingScreens[{0}] null.", i));
    }

    IEnumerator LoadRoutine(string sceneName, LoadSceneMode mode)
    {
        if (!sceneLoadActive || _isLoading) yield break;
        if (mode == LoadSceneMode.Additive)
        {
            Log.Warning($"[SceneLoader] '{sceneName}' not loaded: scenes load one at a time here, not additively.");
            yield break;
        }
        _isLoading = true;

        if (useSimpleLoad)
        {
            var simple = Scenes.LoadAsync(sceneName);
            while (simple != null && !simple.IsDone) yield return null;
            _isLoading = false;
            yield break;
        }

        if (loadingCanvas.Alive())
        {
            loadingCanvas!.GameObject.SetActive(true);
            yield return FadeTo(1f, fadeDuration);
        }
        yield return null;

        // Start from a clean heap so that the new scene's build does not pause for a collection.
        GC.Collect();

        float showStart = Time.UnscaledTime;
        var op = Scenes.LoadAsync(sceneName);
        if (op != null)
        {
            op.AllowActivation = false;
            while (op.Progress < 0.9f)
            {
                if (progressBar.Alive()) progressBar!.Value = Mathx.Clamp01(op.Progress / 0.9f);
                yield return null;
            }
            if (progressBar.Alive()) progressBar!.Value = 1f;
            float remaining = minShowTime - (Time.UnscaledTime - showStart);
            if (remaining > 0f) yield return Wait.RealSeconds(remaining);
            op.AllowActivation = true;
            while (!op.IsDone) yield return null;
        }

        if (loadingCanvas.Alive())
        {
            yield return FadeTo(0f, fadeDuration);
            loadingCanvas!.GameObject.SetActive(false);
        }
        _isLoading = false;
    }

    /// <summary>Fades <see cref="loadingCanvas"/> to <paramref name="target"/> over real time; at once when the duration is 0 or less.</summary>
    public IEnumerator FadeTo(float target, float duration)
    {
        if (!loadingCanvas.Alive() || duration <= 0f)
        {
            if (loadingCanvas.Alive()) loadingCanvas!.Alpha = target;
            yield break;
        }
        float start = loadingCanvas!.Alpha;
        float t = 0f;
        while (t < duration)
        {
            t += Time.UnscaledDeltaTime;
            if (!loadingCanvas.Alive()) yield break;
            loadingCanvas.Alpha = start + Mathx.Clamp01(t / duration) * (target - start);
            if (t >= duration) break;
            yield return null;
        }
        if (loadingCanvas.Alive()) loadingCanvas.Alpha = target;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
