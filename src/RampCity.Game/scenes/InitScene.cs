using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// The boot scene "Init", build index 0: the advert services (kept for the run), the loader with its loading
/// pictures (it asks the first-run terms question, then loads the menu) and the persistent music player.
/// </summary>
public static class InitScene
{
    public const string LoadingCanvasName = "LoadingCanvas";
    public const string NotReadyWarningName = "RewardedNotReadyCanvas";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClear.SolidColor;
            c.BackgroundColor = UiTheme.BackdropBottom;
        });

        BuildAdvertServices();

        var screens = BuildLoadingScreens();
        new GameObject("SceneLoader").AddComponent<SceneLoader>(l =>
        {
            l.sceneToLoadOnAwake = GameScenes.Garage;
            l.fadeDuration = 0.35f;
            l.minShowTime = 0.75f;
            l.loadingScreens = screens;
        });

        BuildMusicPlayer();
    }

    /// <summary>
    /// The hub, then the facade (the facade sets the log after the hub switched it off), then the advert
    /// layer (its events reach the facade), then the consent entry. Each on its own object: a newer hub or
    /// facade replaces the older one's whole object, and the layer's object must not go with it.
    /// </summary>
    static void BuildAdvertServices()
    {
        new GameObject("MyAdsManager").AddComponent<MyAdsManager>(h =>
        {
            h.isReadyRewardedAds_Mobile = true;
            h.isReadyInterstitialAds_Mobile = true;
        });

        var facade = new GameObject("WebsiteAdsManager");
        var rewardSound = facade.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Clip = SoundLibrary.Get(SoundNames.CashEarned);
        });
        facade.AddComponent<WebsiteAdsManager>(f =>
        {
            f.enableLogOnBuild = true;
            f.rewardSucceedAudioSource = rewardSound;
        });

        var layer = new GameObject("MobileAdsManager");
        var warning = BuildNotReadyWarning(layer.Transform);
        layer.AddComponent<MobileAdsManager>(m =>
        {
            m.isInTestMode = true;
            m.rewardedNotReadyCanvas = warning;
            m.adIDManager = new[]
            {
                new AdIDManager { platformName = "Other" },
                new AdIDManager
                {
                    platformName = "Simulated",
                    appOpenAdID = "sim-appopen",
                    bannerID = "sim-banner",
                    interstitialID = "sim-interstitial",
                    rewardedID = "sim-rewarded",
                },
            };
        });

        new GameObject("AdsConsentController").AddComponent<AdsConsentController>();
    }

    /// <summary>The "no video ready" toast: shown by the advert layer's blink, invisible (alpha 0) otherwise, never in the way of a pointer.</summary>
    static CanvasGroup BuildNotReadyWarning(Transform parent)
    {
        var canvas = UiBuild.Canvas(NotReadyWarningName, 800, parent);
        var group = canvas.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksPointer = false;
        });
        var toast = UiBuild.Panel(canvas.Transform, "Toast", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(640f, 104f), UiTheme.SurfaceRaised);
        var icon = UiBuild.Box(toast.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(56f, 56f), UiTheme.Danger, 28, UiTheme.Danger * 0.8f);
        UiBuild.Caption(icon.Transform, "Mark", "!", 34f, UiTheme.Text, margin: 2f);
        UiBuild.Text(toast.Transform, "Title", "No video is ready right now", 24f, new Vector2(0f, 0.5f), new Vector2(100f, 16f), new Vector2(510f, 32f),
            UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        UiBuild.Text(toast.Transform, "Hint", "Please try again in a moment.", 19f, new Vector2(0f, 0.5f), new Vector2(100f, -18f), new Vector2(510f, 28f),
            UiTheme.TextMuted, TextAnchor.MiddleLeft);
        return group;
    }

    static Texture2D[]? pictures;

    /// <summary>The loading pictures, painted once per run.</summary>
    static Texture2D[] Pictures() => pictures ??= new[] { LoadingPictures.Skyline(), LoadingPictures.SportsCar(), LoadingPictures.RampJump() };

    static GameObject?[] BuildLoadingScreens()
    {
        var canvas = UiBuild.Canvas(LoadingCanvasName, 0);
        var pics = Pictures();
        var screens = new GameObject?[pics.Length];
        for (int i = 0; i < pics.Length; i++)
        {
            var screen = UiBuild.Fill(canvas.Transform, "LoadingScreen" + (i + 1));
            var picture = screen.GameObject.AddComponent<RawImage>();
            picture.Texture = pics[i];
            picture.RaycastTarget = false;
            var shade = UiBuild.Box(screen.Transform, "Shade", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1280f, 300f), new Color(0f, 0f, 0f, 0f),
                gradientBottom: new Color(0f, 0f, 0f, 0.6f));
            shade.Rect.AnchorMin = new Vector2(0f, 0f);
            shade.Rect.AnchorMax = new Vector2(1f, 0f);
            shade.Rect.SizeDelta = new Vector2(0f, 300f);
            shade.RaycastTarget = false;
            var title = UiBuild.Text(screen.Transform, "Title", "RAMPCITY", 112f, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1000f, 130f),
                UiTheme.Text, bold: true);
            title.Effect = TextEffect.Outline;
            title.EffectColor = UiTheme.AccentBottom;
            title.EffectDistance = new Vector2(4f, -4f);
            UiBuild.Text(screen.Transform, "Tagline", "STUNTS  ·  RACES  ·  CHALLENGES", 26f, new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(1000f, 36f),
                UiTheme.Accent, bold: true);
            screen.GameObject.SetActive(false);
            screens[i] = screen.GameObject;
        }
        return screens;
    }

    static void BuildMusicPlayer()
    {
        var music = new GameObject(musicController.ObjectName);
        music.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Loop = true;
            a.SpatialBlend = 0f;
        });
        music.AddComponent<musicController>(m =>
        {
            m.mainMenuMusic = SoundLibrary.MainMenuMusic;
            m.racingMusic = SoundLibrary.RacingMusic;
        });
    }
}
