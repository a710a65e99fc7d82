/*
 * Draws and drives the screen that a SimulatedAd puts up while it is showing. Open creates the
 * canvas, stores the advert, the reward flag and the start time, then builds the objects and
 * refreshes once; OnFrame refreshes from then on. Refresh works everything out from the time since
 * openedAt, so the countdown, the close button and the trailer follow one clock. The button and
 * Close both end in SimulatedAd.CloseFromOverlay, which decides on the reward and removes this
 * overlay.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Services;

/// <summary>
/// The simulated advert on screen: "Advertisement", a real-time countdown, and a short animated trailer of
/// one of our own games ("Tiny Taxi Rush"). It takes every pointer while it is up. The close button
/// ("adCloseButton") appears at once for an app-open advert and after the countdown for a rewarded one.
/// Everything moves on real time: the game below is paused.
/// </summary>
public sealed class SimulatedAdOverlay : Script
{
    public const string CloseButtonName = "adCloseButton";
    public const int SortOrder = 1000;

    /// <summary>
    /// Indexed by the countdown digit, so Refresh must keep that within 0 to 9.
    /// </summary>
    static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    SimulatedAd ad = null!;
    bool rewarded;
    float openedAt;
    /// <summary>
    /// Starts at -1, which no digit can equal, so the first Refresh always sets the ring, the
    /// button and the hint.
    /// </summary>
    int shownDigit = -1;
    /// <summary>
    /// Set by Refresh when the digit reaches 0, for an app-open advert too; it is passed on as the
    /// reward claim when the advert closes.
    /// </summary>
    bool countdownDone;

    Label countdown = null!;
    GameObject countdownRing = null!;
    GameObject closeButton = null!;
    Label hint = null!;
    UiRect taxi = null!;
    readonly UiRect[] hills = new UiRect[4];
    readonly UiRect[] dashes = new UiRect[7];
    readonly UiRect[] coins = new UiRect[3];
    readonly UiRect[] clouds = new UiRect[3];

    /// <summary>
    /// Width of the trailer frame and its road, in the same units as the wrap ranges in Animate.
    /// </summary>
    const float SceneWidth = 1000f;

    /// <summary>Whether the close button can be pressed now.</summary>
    public bool CanClose => closeButton.ActiveSelf;
    /// <summary>The whole seconds left on the countdown, as shown.</summary>
    public int SecondsLeft => Math.Max(0, shownDigit);
    public SimulatedAd Ad => ad;

    /// <summary>
    /// Only the sign of rewardCountdown matters here: above zero makes the advert a rewarded one.
    /// The length of the countdown comes from SimulatedAdsSdk.CountdownSeconds.
    /// </summary>
    internal static SimulatedAdOverlay Open(SimulatedAd ad, float rewardCountdown)
    {
        // Parented to the clock's object, which is kept across scene loads.
        var canvas = UiBuild.Canvas("SimulatedAdvert", SortOrder, ServiceClock.Current.Transform);
        var overlay = canvas.GameObject.AddComponent<SimulatedAdOverlay>(o =>
        {
            o.ad = ad;
            o.rewarded = rewardCountdown > 0f;
            o.openedAt = Time.UnscaledTime;
        });
        // Build has to come before Refresh, which writes to the label, ring, button and trailer
        // pieces made there.
        overlay.Build(canvas.Transform);
        overlay.Refresh();
        return overlay;
    }

    void Build(Transform root)
    {
        var back = UiBuild.Fill(root, "Backdrop").GameObject.AddComponent<Image>();
        back.Color = Color.FromBytes(0x0B, 0x10, 0x1F);
        back.GradientBottom = Color.FromBytes(0x04, 0x06, 0x0D);

        var topLeft = new Vector2(0f, 1f);
        var badge = UiBuild.Box(root, "AdBadge", topLeft, new Vector2(32f, -26f), new Vector2(46f, 28f), UiTheme.Accent, 8);
        badge.RaycastTarget = false;
        UiBuild.Caption(badge.Transform, "Text", "AD", 16f, UiTheme.TextOnAccent, margin: 2f);
        UiBuild.Text(root, "AdTitle", "Advertisement", 24f, topLeft, new Vector2(92f, -24f), new Vector2(400f, 32f), UiTheme.TextMuted,
            TextAnchor.MiddleLeft, bold: true);

        // Ring and close button share the same corner, offset and size, so Refresh must show only
        // one of them at a time.
        var ring = UiBuild.Box(root, "adCountdown", Vector2.One, new Vector2(-34f, -20f), new Vector2(56f, 56f), UiTheme.Accent);
        ring.Sprite = UiSprites.Ring(28, 4);
        ring.Kind = ImageKind.Simple;
        ring.RaycastTarget = false;
        countdownRing = ring.GameObject;
        countdown = UiBuild.Caption(ring.Transform, "Seconds", "5", 26f, UiTheme.Text, margin: 4f);

        var close = UiBuild.Button(root, CloseButtonName, "✕", Vector2.One, new Vector2(-34f, -20f), new Vector2(56f, 56f), UiBuild.ButtonStyle.Quiet, 26f);
        close.Clicked.Add(_ => OnClose());
        closeButton = close.GameObject;
        // Hidden until Refresh decides; CanClose reads this active state, so it is the rule for
        // closing and not just a matter of looks.
        closeButton.SetActive(false);

        BuildTrailer(root);

        UiBuild.Text(root, "Tagline", "A new game from the RampCity garage  ·  Coming soon", 20f, new Vector2(0.5f, 0f), new Vector2(0f, 78f),
            new Vector2(900f, 30f), UiTheme.Text);
        hint = UiBuild.Text(root, "Hint", "", 18f, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 26f), UiTheme.TextMuted);
    }

    /// <summary>
    /// Pieces are added from far to near: sun, clouds, hills, road, coins, taxi. The starting
    /// positions of the moving ones are replaced by the first Animate, so a lasting change of place
    /// must be made there as well.
    /// </summary>
    void BuildTrailer(Transform root)
    {
        var frame = UiBuild.Box(root, "Trailer", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(SceneWidth, 500f),
            Color.FromBytes(0x4F, 0xC3, 0xF7), 24, Color.FromBytes(0xC8, 0xEE, 0xFF), shadow: true);
        frame.RaycastTarget = false;
        // Moving pieces travel beyond the frame's edges, for example hills down to x = -420, and
        // are clipped here.
        frame.GameObject.AddComponent<RectMask>();
        var t = frame.Transform;
        var bottomLeft = Vector2.Zero;

        var sun = UiBuild.Box(t, "Sun", new Vector2(1f, 1f), new Vector2(-120f, -60f), new Vector2(110f, 110f), Color.FromBytes(0xFF, 0xE0, 0x82), 55);
        sun.RaycastTarget = false;
        for (int i = 0; i < clouds.Length; i++)
        {
            var c = UiBuild.Box(t, "Cloud" + i, bottomLeft, new Vector2(120f + i * 330f, 380f - i * 40f), new Vector2(150f, 46f), new Color(1f, 1f, 1f, 0.9f), 23);
            c.RaycastTarget = false;
            clouds[i] = c.Rect;
        }
        for (int i = 0; i < hills.Length; i++)
        {
            var h = UiBuild.Box(t, "Hill" + i, bottomLeft, new Vector2(i * 300f - 80f, 90f), new Vector2(420f, 260f),
                i % 2 == 0 ? Color.FromBytes(0x7C, 0xB3, 0x42) : Color.FromBytes(0x68, 0x9F, 0x38), 130);
            h.RaycastTarget = false;
            hills[i] = h.Rect;
        }
        var road = UiBuild.Box(t, "Road", bottomLeft, Vector2.Zero, new Vector2(SceneWidth, 120f), Color.FromBytes(0x37, 0x47, 0x4F));
        road.RaycastTarget = false;
        var kerb = UiBuild.Box(t, "Kerb", bottomLeft, new Vector2(0f, 116f), new Vector2(SceneWidth, 8f), Color.FromBytes(0xEC, 0xEF, 0xF1));
        kerb.RaycastTarget = false;
        for (int i = 0; i < dashes.Length; i++)
        {
            var d = UiBuild.Box(t, "Dash" + i, bottomLeft, new Vector2(i * 160f, 52f), new Vector2(80f, 10f), UiTheme.Accent, 5);
            d.RaycastTarget = false;
            dashes[i] = d.Rect;
        }
        for (int i = 0; i < coins.Length; i++)
        {
            var c = UiBuild.Box(t, "Coin" + i, bottomLeft, new Vector2(500f + i * 260f, 250f + (i % 2) * 40f), new Vector2(44f, 44f),
                Color.FromBytes(0xFF, 0xCA, 0x28), 22, Color.FromBytes(0xFF, 0x8F, 0x00));
            c.RaycastTarget = false;
            UiBuild.Caption(c.Transform, "Mark", "$", 24f, Color.FromBytes(0x7A, 0x4A, 0x00), margin: 2f);
            coins[i] = c.Rect;
        }
        taxi = BuildTaxi(t);

        var title = UiBuild.Text(t, "GameTitle", "TINY TAXI RUSH", 58f, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(900f, 70f),
            UiTheme.Text, bold: true);
        title.Effect = TextEffect.Outline;
        title.EffectColor = Color.FromBytes(0x0D, 0x47, 0xA1);
        title.EffectDistance = new Vector2(3f, -3f);
    }

    /// <summary>
    /// Parts are placed relative to the returned root, so Animate moves the whole taxi by moving
    /// that one rectangle.
    /// </summary>
    static UiRect BuildTaxi(Transform parent)
    {
        var root = UiBuild.Element(parent, "Taxi", Vector2.Zero, new Vector2(300f, 96f), new Vector2(220f, 120f));
        var t = root.Transform;
        var yellow = Color.FromBytes(0xFF, 0xC1, 0x07);
        var glass = Color.FromBytes(0x26, 0x32, 0x38);
        void Part(string name, Vector2 at, Vector2 size, Color c, int radius, Color? bottom = null) =>
            UiBuild.Box(t, name, Vector2.Zero, at, size, c, radius, bottom).RaycastTarget = false;
        Part("Cabin", new Vector2(48f, 50f), new Vector2(110f, 56f), yellow, 18, Color.FromBytes(0xFF, 0xA0, 0x00));
        Part("WindowFront", new Vector2(112f, 62f), new Vector2(38f, 30f), glass, 8);
        Part("WindowBack", new Vector2(60f, 62f), new Vector2(44f, 30f), glass, 8);
        Part("Sign", new Vector2(86f, 104f), new Vector2(36f, 14f), Color.FromBytes(0xFF, 0xF8, 0xE1), 5);
        Part("Body", new Vector2(8f, 20f), new Vector2(204f, 48f), yellow, 16, Color.FromBytes(0xFF, 0x8F, 0x00));
        for (int i = 0; i < 6; i++) Part("Check" + i, new Vector2(40f + i * 24f, 34f), new Vector2(12f, 10f), glass, 0);
        Part("Lamp", new Vector2(196f, 44f), new Vector2(14f, 12f), Color.FromBytes(0xFF, 0xF5, 0x9D), 5);
        foreach (float x in new[] { 30f, 150f })
        {
            Part("Wheel", new Vector2(x, 0f), new Vector2(44f, 44f), Color.FromBytes(0x21, 0x21, 0x21), 22);
            // The offset of 13 centres the 18-wide hub in the 44-wide wheel: (44 - 18) / 2 = 13.
            Part("Hub", new Vector2(x + 13f, 13f), new Vector2(18f, 18f), Color.FromBytes(0xB0, 0xBE, 0xC5), 9);
        }
        return root;
    }

    void OnClose()
    {
        if (!CanClose) return;
        // After five seconds the claim is true for an app-open advert as well; CloseFromOverlay
        // checks the kind before granting anything. It also destroys this overlay's object, so
        // nothing here should rely on the overlay afterwards.
        ad.CloseFromOverlay(rewardEarned: countdownDone);
    }

    /// <summary>Closes the advert as the player would; false while the close button is not available yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        // Goes the same way as the button, so the reward is decided alike for both.
        OnClose();
        return true;
    }

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        float t = Time.UnscaledTime - openedAt;
        float left = SimulatedAdsSdk.CountdownSeconds - t;
        // Rounding up keeps a digit on screen for its whole second: 4.2 s in, 0.8 s is left and
        // shows 1; 0 appears only once the full 5 s have passed. The clamp holds it at 0 from then
        // on.
        int digit = Math.Clamp((int)MathF.Ceiling(left), 0, 9);
        // Labels and active states change only when the digit does; the trailer moves every frame.
        if (digit != shownDigit)
        {
            shownDigit = digit;
            countdown.Text = Digits[digit];
            countdownDone = digit == 0;
            countdownRing.SetActive(!countdownDone);
            closeButton.SetActive(countdownDone || !rewarded);
            // Matters for an app-open advert, whose button is up while the digits still run: the
            // line above would otherwise leave the ring on top of the same spot.
            if (closeButton.ActiveSelf) countdownRing.SetActive(false);
            hint.Text = !rewarded ? "Close the advert to get back to your game"
                : countdownDone ? "Reward earned — close the advert to collect it"
                : "Watch to the end to earn your reward";
        }
        Animate(t);
    }

    /// <summary>
    /// Positions are computed from t and not added up frame by frame, so the frame rate does not
    /// change the speed. Hills, dashes and coins wrap over their count times their spacing (4 ×
    /// 300, 7 × 160, 3 × 260), which keeps the gaps even; change an array's length and its span
    /// together.
    /// </summary>
    void Animate(float t)
    {
        for (int i = 0; i < hills.Length; i++)
            hills[i].AnchoredPosition = new Vector2(Wrap(i * 300f - 80f - t * 40f, -420f, 1200f), 90f - (i % 2) * 30f);
        for (int i = 0; i < clouds.Length; i++)
            clouds[i].AnchoredPosition = new Vector2(Wrap(120f + i * 330f - t * 18f, -150f, 1000f), 380f - i * 40f);
        for (int i = 0; i < dashes.Length; i++)
            dashes[i].AnchoredPosition = new Vector2(Wrap(i * 160f - t * 260f, -80f, 1120f), 52f);
        for (int i = 0; i < coins.Length; i++)
        {
            var c = coins[i];
            // Same speed as the road dashes, so the coins seem to stand still above the road.
            c.AnchoredPosition = new Vector2(Wrap(500f + i * 260f - t * 260f, -44f, 780f), 250f + (i % 2) * 40f);
            // Squeezing the width by a cosine looks like spinning; i shifts each coin's phase, and
            // the 0.08 floor keeps a thin edge visible.
            c.Transform.LocalScale = new Vector3(MathF.Max(0.08f, MathF.Abs(MathF.Cos(t * 4f + i))), 1f, 1f);
        }
        // Sways 40 either side of x = 300 and hops up to 9 above y = 96; the absolute value keeps
        // it from sinking below the road line.
        taxi.AnchoredPosition = new Vector2(300f + MathF.Sin(t * 0.9f) * 40f, 96f + MathF.Abs(MathF.Sin(t * 7f)) * 9f);
    }

    /// <summary>x moved into [from, from + span).</summary>
    static float Wrap(float x, float from, float span)
    {
        // The remainder takes the sign of x - from, so a piece past the left end gives a negative
        // k and needs one span added. The first hill after 10 s: x = -480, from = -420, span =
        // 1200 gives k = -60, then 1140, so it lands at 720.
        float k = (x - from) % span;
        if (k < 0f) k += span;
        return from + k;
    }
}
