/*
 * Runs SceneLoader frame by frame on a GameHost and checks when a load activates, how the overlay,
 * bar and pictures behave, and which requests are refused. Most tests call Host, which registers
 * two small scenes and opens the start one, then set the loader's fields before calling Load or
 * FadeTo and step the host to let the routine advance. TimeLoad measures a load from the outside,
 * through Scenes.IsLoading and the Loaded event. Scenes, Time, Log and SceneLoader.Instance are
 * static state, so each test makes its own host and disposes it.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.Boot;

/// <summary>The loader's asynchronous routine, its fade and its loading pictures, away from the boot scene.</summary>
public class SceneLoaderTests
{
    const string Start = "LoaderStart", Target = "LoaderTarget";

    /// <summary>
    /// Both scenes are registered before the first is loaded by name. The caller owns the host and
    /// must dispose it.
    /// </summary>
    static GameHost Host()
    {
        var host = new GameHost();
        Scenes.Register(80, Start, () => new GameObject("Main Camera"));
        Scenes.Register(81, Target, () => new GameObject("Target Marker"));
        host.Host.LoadScene(Start);
        return host;
    }

    /// <summary>Runs a load and returns the real seconds from the start of the scene load to the new scene's activation.</summary>
    static float TimeLoad(GameHost host, Action start)
    {
        // Null means "not seen yet", which a time of zero could not express.
        float? began = null, activated = null;
        // Subscribed before start() so that an early activation is not missed; other scenes are
        // filtered out by name.
        Scenes.Loaded += s => { if (s.Name == Target) activated = Time.UnscaledTime; };
        start();
        // The cap of 600 frames is 10 s at 1/60 s each, so a load that never activates fails the
        // assertion below instead of hanging.
        for (int i = 0; i < 600 && activated == null; i++)
        {
            // Sampled before the step, and only once loading has begun, so time spent in the
            // routine before the scene load is not counted.
            if (began == null && Scenes.IsLoading) began = Time.UnscaledTime;
            host.Step();
        }
        Assert.NotNull(activated);
        return activated!.Value - began!.Value;
    }

    /// <summary>
    /// The expected time is the larger of the load time and 0.75 s. No line here sets the minimum,
    /// so these cases rely on the loader's own default.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.75f)]  // ready at 0.2 s, held to the minimum show time
    [InlineData(0.7f, 0.75f)]
    [InlineData(1.2f, 1.2f)]   // slower than the minimum: activates as soon as it is ready
    public void A_load_is_shown_for_at_least_the_minimum_time(float loadSeconds, float expected)
    {
        using var host = Host();
        Scenes.AsyncLoadSeconds = loadSeconds;
        // The upper bound leaves two frames, about 0.033 s: a 0.2 s load may activate up to
        // roughly 0.784 s.
        float took = TimeLoad(host, () => SceneLoader.Load(Target));
        // Readiness is seen one frame after the engine reports it; frames are 1/60 s.
        Assert.InRange(took, expected - 0.001f, expected + 2f / 60f + 0.001f);
    }

    [Fact]
    public void The_simple_load_skips_the_minimum_time()
    {
        using var host = Host();
        SceneLoader.Instance.useSimpleLoad = true;
        // 0.2 s lies well below the minimum show time, so a load that was still held would
        // overshoot the upper bound of about 0.218 s.
        Scenes.AsyncLoadSeconds = 0.2f;
        float took = TimeLoad(host, () => SceneLoader.Load(Target));
        Assert.InRange(took, 0.2f, 0.2f + 1f / 60f + 0.001f);
        // One more frame lets the routine get past its wait and clear its busy flag.
        host.Step();
        Assert.False(SceneLoader.Instance._isLoading);
    }

    [Fact]
    public void The_overlay_fades_in_the_bar_follows_progress_and_everything_is_undone_after()
    {
        using var host = Host();
        Scenes.AsyncLoadSeconds = 0.5f;
        var canvas = UiBuild.Canvas("LoadingOverlay");
        // The overlay has to outlive the scene change, because its alpha and active state are read
        // again after the target scene is up.
        Objects.KeepAcrossLoads(canvas.GameObject);
        var group = canvas.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var bar = UiBuild.Slider(canvas.Transform, "Progress", new Vector2(0.5f, 0.5f), Vector2.Zero, 400f, 0f, 1f, 0f);
        // Starts switched off, so the check right after Load proves that the loader itself turns
        // it on.
        canvas.GameObject.SetActive(false);
        var loader = SceneLoader.Instance;
        loader.loadingCanvas = group;
        loader.progressBar = bar;

        SceneLoader.Load(Target);
        Assert.True(canvas.GameObject.ActiveSelf);
        Assert.True(loader._isLoading);
        // Half of a 0.35 s fade, so the alpha should be near 0.5.
        host.StepSeconds(0.175f);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        Assert.False(Scenes.IsLoading); // the load starts once the overlay is in
        // 0.375 s in total, just past the fade; the alpha must land exactly on 1.
        host.StepSeconds(0.2f);
        Assert.Equal(1f, group.Alpha);

        var values = new List<float>();
        while (Scenes.ActiveName != Target && values.Count < 200)
        {
            host.Step();
            // Read after each step, including the one that activates the target, so the last
            // sample belongs to the finished load.
            values.Add(bar.Value);
        }
        // A bar that jumped straight from 0 to 1 would have no value in this middle band.
        Assert.Contains(values, v => v is > 0.3f and < 0.7f);
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1]);
        Assert.Equal(1f, bar.Value);

        // Longer than the 0.35 s fade out, which must finish before the overlay is switched off
        // and the flag cleared.
        host.StepSeconds(0.4f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(canvas.GameObject.ActiveSelf);
        Assert.False(loader._isLoading);
    }

    [Fact]
    public void A_second_request_or_a_switched_off_routine_loads_nothing()
    {
        using var host = Host();
        // Both calls come before any step, so the second meets a loader that is already busy and
        // is dropped without a log line.
        SceneLoader.Load(Target);
        SceneLoader.Load(Start);
        host.StepSeconds(1f);
        Assert.Equal(Target, Scenes.ActiveName);
        Assert.False(Log.ContainsFragment("ignored"));

        // The target scene is still active from the first part, so a load that slipped through
        // would show as a change to the start scene.
        SceneLoader.Instance.sceneLoadActive = false;
        SceneLoader.Load(Start);
        host.StepSeconds(1f);
        Assert.Equal(Target, Scenes.ActiveName);

        // Switched back on so that the next refusal can only come from the additive mode.
        SceneLoader.Instance.sceneLoadActive = true;
        SceneLoader.Load(Start, LoadSceneMode.Additive);
        host.StepSeconds(1f);
        Assert.Equal(Target, Scenes.ActiveName);
        Assert.True(Log.ContainsFragment("not additively"));
        // A refused request must not leave the loader marked as busy, or later loads would be
        // dropped too.
        Assert.False(SceneLoader.Instance._isLoading);
    }

    [Fact]
    public void A_loader_made_on_request_outside_init_asks_nothing_and_loads_nothing_by_itself()
    {
        using var host = Host();
        // The first access creates the loader; the next must return that same object.
        var loader = SceneLoader.Instance;
        Assert.Same(loader, SceneLoader.Instance);
        Assert.Equal("[SceneLoader]", loader.Name);
        Assert.True(loader.GameObject.IsPersistent);
        // A few frames give the loader's start-up code the chance to load a scene or open the
        // terms dialog, which it must not do here.
        host.Step(3);
        Assert.Equal(Start, Scenes.ActiveName);
        Assert.Null(Objects.FindFirst<TermsOfServiceDialog>());
        SceneLoader.EnsureExists();
        Assert.Single(Objects.FindAll<SceneLoader>());
    }

    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(-1f, 0.9f)]
    public void FadeTo_without_time_sets_the_alpha_at_once(float duration, float target)
    {
        using var host = Host();
        var group = new GameObject("Overlay").AddComponent<CanvasGroup>();
        var loader = SceneLoader.Instance;
        loader.loadingCanvas = group;
        // No step follows, so the alpha has to be set in the part of the routine that runs inside
        // StartRoutine.
        loader.StartRoutine(loader.FadeTo(target, duration));
        Assert.Equal(target, group.Alpha);
    }

    [Fact]
    public void FadeTo_runs_on_real_time_and_without_an_overlay_does_nothing()
    {
        using var host = Host();
        var group = new GameObject("Overlay").AddComponent<CanvasGroup>(g => g.Alpha = 1f);
        var loader = SceneLoader.Instance;
        loader.loadingCanvas = group;
        // With scaled time stopped, only a fade that counts real time can reach the halfway value
        // after 0.25 s of its 0.5 s.
        Time.TimeScale = 0f;
        loader.StartRoutine(loader.FadeTo(0f, 0.5f));
        host.StepSeconds(0.25f);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        host.StepSeconds(0.3f);
        Assert.Equal(0f, group.Alpha);

        loader.loadingCanvas = null;
        // With no overlay the routine must end quietly; an exception in it would show in the error
        // count.
        loader.StartRoutine(loader.FadeTo(1f, 0.5f));
        host.Step();
        Assert.Equal(0, Log.UnhandledErrors);
    }

    /// <summary>
    /// Pairs of list length and null entries: an empty list, three pictures, and three nulls, which
    /// must be reported just like the empty list.
    /// </summary>
    public static TheoryData<int, int> PictureCases => new() { { 0, 0 }, { 3, 0 }, { 3, 3 } };

    [Theory]
    [MemberData(nameof(PictureCases))]
    public void One_loading_picture_is_switched_on_or_the_empty_list_is_reported(int pictures, int missing)
    {
        using var host = new GameHost();
        SceneLoader? loader = null;
        Scenes.Register(82, "Pictures", () =>
        {
            var screens = new GameObject?[pictures];
            // The first entries are the null ones, and real pictures start switched off, so one
            // found active later was chosen by the loader.
            for (int i = 0; i < pictures; i++)
            {
                screens[i] = i < missing ? null : new GameObject("Picture" + i);
                screens[i]?.SetActive(false);
            }
            loader = new GameObject("Loader").AddComponent<SceneLoader>(l => l.loadingScreens = screens);
        });
        host.Host.LoadScene("Pictures"); // the terms dialog waits: nothing else loads meanwhile
        host.Step();

        bool empty = pictures - missing == 0;
        Assert.Equal(empty, Log.Contains("[SceneLoader] loadingScreens boş veya tüm elemanlar null."));
        if (!empty) Assert.Single(loader!.loadingScreens, s => s.Alive() && s!.ActiveSelf);
        // Validation names each null entry by its index; with nothing missing the loop below
        // checks nothing.
        loader!.ValidateSettings();
        for (int i = 0; i < missing; i++) Assert.True(Log.Contains($"[SceneLoader] loadingScreens[{i}] null."));
    }
}
