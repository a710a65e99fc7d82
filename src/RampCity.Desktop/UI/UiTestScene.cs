/*
 * Builds a showcase screen in code and then keeps it moving. Register hands Build to Scenes under
 * the scene's index; Build makes the canvas, adds one UiTestScreen script to it, and lets
 * BuildLeft and BuildRight fill the two panels while storing the controls the script needs in its
 * fields. From its first frame the script forces the preview states, fills the text field and
 * starts the tweens. After that OnFrame copies the gauge's fill into its label, and the slider and
 * buttons call back into OnVolume and OnClickButton.
 */
using System.Globalization;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Desktop;

/// <summary>
/// Development scene "UiTest" (build index 92, <c>--scene UiTest</c>): every kind of interface element in
/// the house style — a panel, buttons in each state, toggles, a slider, a text field, a scroll list with its
/// bar, a radial gauge, a progress bar and text from small to large.
/// </summary>
static class UiTestScene
{
    public const string Name = "UiTest";
    public const int Index = 92;

    public static void Register() => Scenes.Register(Index, Name, Build);

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so (0, 1) is the upper left corner.
    /// Offsets from it therefore run right with positive x and down with negative y, which is why
    /// the y values in the panels are below zero.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);

    static void Build()
    {
        var canvas = UiBuild.Canvas("UiTestCanvas");
        var root = canvas.Transform;

        var back = UiBuild.Fill(root, "Backdrop").GameObject.AddComponent<Image>();
        back.Color = UiTheme.Backdrop;
        back.GradientBottom = UiTheme.BackdropBottom;
        back.RaycastTarget = false;
        Glow(root, "GlowA", new Vector2(0.18f, 0.86f), 520f, UiTheme.Secondary.WithAlpha(0.10f));
        Glow(root, "GlowB", new Vector2(0.92f, 0.12f), 640f, UiTheme.Accent.WithAlpha(0.07f));

        UiBuild.Text(root, "Title", "Interface test", 40f, TopLeft, new Vector2(40f, -26f), new Vector2(600f, 52f), align: TextAnchor.MiddleLeft, bold: true);
        UiBuild.Text(root, "Subtitle", "Controls, states and text in the house style", 20f, TopLeft, new Vector2(42f, -78f), new Vector2(700f, 30f),
            UiTheme.TextMuted, TextAnchor.MiddleLeft);
        var badge = UiBuild.Box(root, "Badge", Vector2.One, new Vector2(-40f, -40f), new Vector2(150f, 40f), UiTheme.Secondary.WithAlpha(0.22f), 20);
        UiBuild.Caption(badge.Transform, "Text", "DEV SCENE", 16f, UiTheme.Secondary * 1.25f);

        // The script has to exist before the two panels are built, because they write their
        // controls into its fields and subscribe its methods as handlers.
        var screen = canvas.GameObject.AddComponent<UiTestScreen>();
        screen.badge = badge.GameObject;
        BuildLeft(root, screen);
        BuildRight(root, screen);

        UiBuild.Text(root, "Footer", "RampCity interface  ·  1280×720 reference  ·  scales with the window", 16f, new Vector2(0.5f, 0f),
            new Vector2(0f, 22f), new Vector2(900f, 24f), UiTheme.TextMuted.WithAlpha(0.8f));
    }

    /// <summary>
    /// The pivot is set to the middle so that the blob is centred on its anchor point, and it is
    /// taken out of raycasts so that a large decoration cannot catch the pointer in place of a
    /// control.
    /// </summary>
    static void Glow(Transform parent, string name, Vector2 anchor, float size, Color color)
    {
        var g = UiBuild.Box(parent, name, anchor, Vector2.Zero, new Vector2(size, size), color);
        g.Rect.Pivot = new Vector2(0.5f, 0.5f);
        g.Sprite = UiSprites.Shadow(0, 64); // a soft round blob
        g.RaycastTarget = false;
    }

    static Label Section(Transform panel, string text, float x, float y) =>
        UiBuild.Text(panel, text + "Heading", text, 15f, TopLeft, new Vector2(x, y), new Vector2(260f, 20f), UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);

    static void BuildLeft(Transform root, UiTestScreen screen)
    {
        var panel = UiBuild.Panel(root, "ControlsPanel", new Vector2(0f, 0.5f), new Vector2(40f, -38f), new Vector2(600f, 556f)).Transform;

        Section(panel, "BUTTONS", 28f, -22f);
        // Three columns of 172 with gaps of 14 start at x = 28, 28 + 172 + 14 = 214 and 400. The
        // last one ends at 572, leaving the same margin of 28 inside the 600 wide panel. Change
        // the width and the offsets together.
        var size = new Vector2(172f, 56f);
        screen.normal = UiBuild.Button(panel, "normalButton", "Normal", TopLeft, new Vector2(28f, -46f), size);
        screen.highlighted = UiBuild.Button(panel, "highlightedButton", "Highlighted", TopLeft, new Vector2(214f, -46f), size);
        screen.pressed = UiBuild.Button(panel, "pressedButton", "Pressed", TopLeft, new Vector2(400f, -46f), size);
        UiBuild.Button(panel, "secondaryButton", "Secondary", TopLeft, new Vector2(28f, -118f), size, UiBuild.ButtonStyle.Secondary);
        UiBuild.Button(panel, "quietButton", "Quiet", TopLeft, new Vector2(214f, -118f), size, UiBuild.ButtonStyle.Quiet);
        var disabled = UiBuild.Button(panel, "disabledButton", "Disabled", TopLeft, new Vector2(400f, -118f), size);
        disabled.Interactable = false;
        // The search sees the buttons that exist under the panel at this moment, so it has to
        // follow the creation of all six. A button added further down needs its own subscription,
        // as the race cards have.
        foreach (var b in panel.GameObject.GetComponentsInChildren<Button>()) b.Clicked.Add(screen.OnClickButton);

        Section(panel, "TOGGLES", 28f, -204f);
        UiBuild.Toggle(panel, "soundToggle", "Sound effects", TopLeft, new Vector2(28f, -230f), 250f, isOn: true);
        UiBuild.Toggle(panel, "musicToggle", "Music", TopLeft, new Vector2(300f, -230f), 250f, isOn: false);

        Section(panel, "SLIDER", 28f, -300f);
        screen.slider = UiBuild.Slider(panel, "volumeSlider", TopLeft, new Vector2(28f, -324f), 460f, 0f, 100f, 72f);
        screen.slider.WholeNumbers = true;
        // The text is typed in to match the slider's starting value of 72. The handler is
        // subscribed afterwards, so creating the slider does not write the label; a new starting
        // value must be changed in both places.
        screen.sliderValue = UiBuild.Text(panel, "VolumeValue", "72", 24f, TopLeft, new Vector2(506f, -324f), new Vector2(66f, 36f), UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        screen.slider.Changed.Add(screen.OnVolume);

        Section(panel, "TEXT FIELD", 28f, -394f);
        screen.field = UiBuild.TextField(panel, "nameField", "Player name", TopLeft, new Vector2(28f, -420f), new Vector2(544f, 56f));
        screen.field.CharacterLimit = 24;
        screen.field.CaretBlinkRate = 0f;
        UiBuild.Text(panel, "FieldHint", "Click to type · Enter submits · Esc leaves", 16f, TopLeft, new Vector2(30f, -486f), new Vector2(540f, 24f),
            UiTheme.TextMuted, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Color is an index into the four dot colours listed in BuildRight, so it has to stay within 0
    /// to 3; a larger number would throw while the cards are built.
    /// </summary>
    static readonly (string Name, string Place, int Prize, int Color)[] races =
    {
        ("Race 1", "Downtown sprint", 5000, 0), ("Race 2", "Harbour loop", 7500, 1), ("Race 3", "Airport dash", 9000, 2),
        ("Race 4", "Old town", 12000, 0), ("Race 5", "Ring road", 15000, 1), ("Race 6", "Military zone", 18000, 3),
        ("Race 7", "Bridge run", 21000, 2), ("Race 8", "Night market", 25000, 0), ("Race 9", "Stunt park", 30000, 1),
        ("Race 10", "Skyline", 36000, 3), ("Race 11", "Tunnels", 42000, 2), ("Race 12", "Grand tour", 50000, 0),
    };

    static void BuildRight(Transform root, UiTestScreen screen)
    {
        var panel = UiBuild.Panel(root, "ListPanel", new Vector2(1f, 0.5f), new Vector2(-40f, -38f), new Vector2(560f, 556f)).Transform;

        Section(panel, "SCROLL LIST", 28f, -22f);
        var viewport = UiBuild.Box(panel, "Viewport", TopLeft, new Vector2(28f, -46f), new Vector2(300f, 372f), UiTheme.SurfaceSunken, 14);
        viewport.GameObject.AddComponent<RectMask>();
        // Each card takes 72 units, 64 for itself and 8 of gap, and the extra 8 closes the list at
        // the bottom. Twelve races give 12 * 72 + 8 = 872 against a viewport of 372, so 500 units
        // are left to scroll.
        var content = UiBuild.Element(viewport.Transform, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, races.Length * 72f + 8f));
        var dot = new[] { UiTheme.Accent, UiTheme.Secondary, UiTheme.Success, UiTheme.Danger };
        for (int i = 0; i < races.Length; i++)
        {
            var (name, place, prize, c) = races[i];
            // Card i starts 8 + i * 72 below the top of the content: the first at 8, the twelfth
            // at 800, ending at 864 of 872. The step must agree with the content height above.
            var card = UiBuild.Box(content.Transform, "raceCard" + i, new Vector2(0.5f, 1f), new Vector2(0f, -8f - i * 72f), new Vector2(284f, 64f), UiTheme.SurfaceRaised, 12);
            card.GameObject.AddComponent<Button>().Clicked.Add(screen.OnClickButton);
            UiBuild.Box(card.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(36f, 36f), dot[c], 18, dot[c] * 0.8f).RaycastTarget = false;
            UiBuild.Text(card.Transform, "Name", name, 19f, TopLeft, new Vector2(60f, -9f), new Vector2(140f, 24f), UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
            UiBuild.Text(card.Transform, "Place", place, 15f, TopLeft, new Vector2(60f, -35f), new Vector2(150f, 20f), UiTheme.TextMuted, TextAnchor.MiddleLeft);
            // The invariant culture fixes the thousands separator, so 5000 reads "5,000" whatever
            // the language of the machine.
            UiBuild.Text(card.Transform, "Prize", prize.ToString("n0", CultureInfo.InvariantCulture), 18f, new Vector2(1f, 0.5f), new Vector2(-14f, 0f),
                new Vector2(90f, 24f), UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        }
        // The bar stands 10 units right of the viewport, whose edge is at 28 + 300 = 328, and
        // repeats its top and its height of 372 so that the two line up.
        var bar = UiBuild.Scrollbar(panel, "ListScrollbar", TopLeft, new Vector2(338f, -46f), new Vector2(8f, 372f));
        var view = viewport.GameObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Horizontal = false;
        view.VerticalScrollbar = bar;

        UiBuild.Text(panel, "RichText", "<b>Rich</b> text with <color=#FFBE2E>colour</color> tags, wrapped to its box.", 17f, TopLeft,
            new Vector2(28f, -430f), new Vector2(318f, 60f), UiTheme.Text, TextAnchor.UpperLeft);

        Section(panel, "RADIAL", 372f, -22f);
        var ringBack = UiBuild.Box(panel, "GaugeBack", TopLeft, new Vector2(376f, -50f), new Vector2(156f, 156f), UiTheme.SurfaceSunken);
        ringBack.Sprite = UiSprites.Ring(78, 14);
        ringBack.RaycastTarget = false;
        // The fill has the same size and ring sprite as its background and is centred on it, so
        // the coloured arc covers the sunken ring exactly. A change of size or thickness has to be
        // made to both.
        var ring = UiBuild.Box(ringBack.Transform, "GaugeFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(156f, 156f), UiTheme.Accent, gradientBottom: UiTheme.AccentBottom);
        ring.Sprite = UiSprites.Ring(78, 14);
        ring.Kind = ImageKind.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        // This agrees with the "72%" label below and with the value the gauge tween starts from,
        // so nothing jumps when the animation takes over.
        ring.FillAmount = 0.72f;
        ring.RaycastTarget = false;
        screen.gauge = ring;
        screen.gaugeLabel = UiBuild.Text(ringBack.Transform, "GaugeValue", "72%", 34f, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(120f, 44f), bold: true);
        UiBuild.Text(ringBack.Transform, "GaugeCaption", "NITRO", 14f, new Vector2(0.5f, 0.5f), new Vector2(0f, -28f), new Vector2(120f, 20f), UiTheme.TextMuted, bold: true);

        Section(panel, "PROGRESS", 372f, -226f);
        var track = UiBuild.Box(panel, "ProgressTrack", TopLeft, new Vector2(376f, -254f), new Vector2(156f, 14f), UiTheme.SurfaceSunken, 7);
        var fill = UiBuild.Box(track.Transform, "ProgressFill", Vector2.Zero, Vector2.Zero, Vector2.Zero, UiTheme.Success, 7, UiTheme.Success * 0.75f);
        // The box is created with no size; stretching it to the track gives it its extent, and
        // FillAmount then decides how much of that is shown.
        fill.Rect.Stretch();
        fill.Kind = ImageKind.Filled;
        fill.FillAmount = 0.6f;

        Section(panel, "TEXT SIZES", 372f, -292f);
        // Running top edge of the next sample. A row is 1.25 times its font size high with 4 units
        // below it, so the tops fall at -314, -333, -357, -386 and -425, and the last row ends at
        // -475.
        float y = -314f;
        foreach (var s in new[] { 12f, 16f, 20f, 28f, 40f })
        {
            UiBuild.Text(panel, "Size" + s, "Aa " + s.ToString(CultureInfo.InvariantCulture), s, TopLeft, new Vector2(376f, y), new Vector2(170f, s * 1.25f),
                UiTheme.Text, TextAnchor.MiddleLeft, bold: s >= 28f);
            y -= s * 1.25f + 4f;
        }
    }
}

/// <summary>Drives the interface test screen: fixed button states for the showcase, live slider and gauge values, click log.</summary>
sealed class UiTestScreen : Script
{
    /// <summary>
    /// These are filled in while the scene is built, before the first frame runs. The methods below
    /// check them for null, so a screen with some of its controls left out still works.
    /// </summary>
    internal Button? normal, highlighted, pressed;
    internal Slider? slider;
    internal Label? sliderValue, gaugeLabel;
    internal TextField? field;
    internal Image? gauge;
    internal GameObject? badge;
    /// <summary>
    /// Last percentage written to the label. No fill between 0 and 1 rounds to -1, so the first
    /// frame is sure to write it.
    /// </summary>
    int shownPercent = -1;

    protected override void OnFirstFrame()
    {
        if (highlighted != null) highlighted.PreviewState = ControlState.Highlighted;
        if (pressed != null) pressed.PreviewState = ControlState.Pressed;
        if (field != null)
        {
            field.Text = "Speedy";
            field.Focus();
            // The caret index is taken from the text set above, so the order matters: "Speedy"
            // puts it at 6, behind the last letter.
            field.CaretPosition = field.Text.Length;
        }
        if (badge != null) Tween.Scale(badge, 1.08f, 0.9f).SetEase(Ease.InOutSine).PingPongForever().SetUnscaled();
        if (gauge != null) Tween.Value(GameObject, 0.72f, 0.94f, 2.5f, v => gauge.FillAmount = v).SetEase(Ease.InOutSine).SetDelay(1f).PingPongForever().SetUnscaled();
    }

    /// <summary>
    /// The gauge is polled, since the tween changes its fill directly. The label is rewritten only
    /// when the rounded number differs: 0.724 and 0.716 both give 72, and a new string is made once
    /// the fill rounds to 73.
    /// </summary>
    protected override void OnFrame()
    {
        if (gauge == null || gaugeLabel == null) return;
        int p = (int)MathF.Round(gauge.FillAmount * 100f);
        if (p == shownPercent) return;
        shownPercent = p;
        gaugeLabel.Text = p.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// The cast drops any fraction; with WholeNumbers set on the slider there should be none to
    /// lose.
    /// </summary>
    internal void OnVolume(float v)
    {
        if (sliderValue != null) sliderValue.Text = ((int)v).ToString(CultureInfo.InvariantCulture);
    }

    internal void OnClickButton(Button b) => Log.Info($"[UiTest] clicked {b.Name}");
}
