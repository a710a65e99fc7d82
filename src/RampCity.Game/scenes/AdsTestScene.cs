/*
 * Builds a small screen for trying out rewarded adverts by hand and watching the advert and
 * consent state change. Build creates the camera, the panel and its two buttons, then hands the
 * status label and the watch button to an AdsTestScreen on the canvas. Clicks go straight to the
 * advert hub or the consent controller and report nothing back to the screen. The screen learns of
 * results only by polling the advert layer and consent service each frame.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Services;

namespace RampCity.Game;

/// <summary>
/// Development scene "AdsTest" (build index 93, <c>--scene AdsTest</c>, combine with <c>--ads MODE</c>): a
/// rewarded-video button registered with the hub like a screen's, the privacy-options entry, and the state
/// of the advert layer and the consent service.
/// </summary>
public static class AdsTestScene
{
    public const string Name = "AdsTest";
    public const int BuildIndex = 93;
    public const string WatchButtonName = "watchVideoButton";
    public const string PrivacyButtonName = "privacyOptionsButton";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = UiTheme.BackdropBottom; });
        cam.AddComponent<AudioListener>();

        var canvas = UiBuild.Canvas("AdsTestCanvas");
        var back = UiBuild.Fill(canvas.Transform, "Backdrop").GameObject.AddComponent<Image>();
        back.Color = UiTheme.Backdrop;
        back.GradientBottom = UiTheme.BackdropBottom;
        back.RaycastTarget = false;

        var panel = UiBuild.Panel(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 420f)).Transform;
        var top = new Vector2(0.5f, 1f);
        UiBuild.Text(panel, "Title", "Advert test", 34f, top, new Vector2(0f, -30f), new Vector2(560f, 44f), bold: true);
        var status = UiBuild.Text(panel, "Status", "", 19f, top, new Vector2(0f, -94f), new Vector2(560f, 130f), UiTheme.TextMuted, TextAnchor.UpperLeft);
        status.LineSpacing = 1.25f;

        var watch = UiBuild.Button(panel, WatchButtonName, "Watch a video", new Vector2(0.5f, 0f), new Vector2(0f, 116f), new Vector2(520f, 62f));
        var privacy = UiBuild.Button(panel, PrivacyButtonName, "Privacy options", new Vector2(0.5f, 0f), new Vector2(0f, 38f), new Vector2(520f, 62f),
            UiBuild.ButtonStyle.Quiet);

        // The callback fills both fields, which OnFirstFrame and OnFrame use without a null check.
        canvas.GameObject.AddComponent<AdsTestScreen>(s => { s.status = status; s.watch = watch; });
        // The hub is looked up at each click rather than captured here, so a click without a live
        // hub does nothing.
        watch.Clicked.Add(_ => { if (MyAdsManager.Instance.Alive()) MyAdsManager.Instance!.CallRewardedAds(); });
        var consent = canvas.GameObject.AddComponent<AdsConsentController>();
        privacy.Clicked.Add(_ => consent.OpenPrivacyOptions());
    }
}

/// <summary>Registers the test scene's rewarded button with the hub and shows the advert side's state when it changes.</summary>
public sealed class AdsTestScreen : Script
{
    internal Label status = null!;
    internal Button watch = null!;
    /// <summary>
    /// Forces the first OnFrame to write the text: -1 has all bits set, while a packed state never
    /// has bits 3 and 4 set together, as init stops at 2.
    /// </summary>
    int shown = -1;

    protected override void OnFirstFrame()
    {
        // Assigns a whole new array, replacing any buttons the hub held before. This runs once, so
        // the hub must already be alive.
        if (MyAdsManager.Instance.Alive()) MyAdsManager.Instance!.rewardedAdsButtons = new Button?[] { watch };
    }

    protected override void OnFrame()
    {
        var layer = MobileAdsManager.Instance;
        bool held = layer.Alive() && layer!.rewardedAd != null;
        // Ready implies held, so held without ready is the "used" case in the text below.
        bool ready = held && layer!.rewardedAd!.CanShowAd();
        bool allowed = AdsServices.Consent.CanRequestAds;
        int init = MobileAdsManager._isInitialized switch { null => 0, false => 1, true => 2 };
        // Packs everything into one comparable number: bits 0 to 2 are the flags, bits 3 and 4
        // init, and the consent status starts at bit 5. With all flags set, init 2 and a status
        // value of 1, that gives 7 + 16 + 32 = 55.
        int state = (held ? 1 : 0) | (ready ? 2 : 0) | (allowed ? 4 : 0) | (init << 3) | ((int)AdsServices.Consent.Status << 5);
        if (state == shown) return;
        shown = state;
        string mode = AdsServices.Sdk is SimulatedAdsSdk sim ? "simulated, " + sim.Mode : AdsServices.Sdk.GetType().Name;
        status.Text =
            $"Advertising service: {mode}\n" +
            $"Started: {(init == 2 ? "yes" : init == 1 ? "starting" : "no")}\n" +
            $"Consent: {AdsServices.Consent.Status} ({(allowed ? "adverts allowed" : "no adverts")})\n" +
            $"Rewarded advert: {(ready ? "ready" : held ? "used, a new one is on its way" : "none")}";
    }
}
