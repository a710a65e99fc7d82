using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The city's one-player interface "P1_ModeCanvas", laid out for a 16:9 window (1280×720 reference): the cash
/// pill top left, the race dashboard top centre (races and challenges only), the mini-map top right with the
/// respawn button under it, the container for the touch controls and gauges, and the pause menu's sound and
/// music switches.
/// </summary>
public static class CityHud
{
    public const string CanvasName = "P1_ModeCanvas";
    public const string CashLabelName = "playerCashText";
    public const string DashboardName = "CircuitRaceDashboardContaier_P1";
    public const string MiniMapName = "MiniMap";
    public const string RestartButtonName = "resetP1Car";
    /// <summary>Where the on-screen touch controls and the gauges go (full screen, empty until they are added).</summary>
    public const string ControlsContainerName = "mobileControlScreen";
    /// <summary>Width of the mini-map in the top-right corner, in canvas units.</summary>
    public const float MiniMapSize = 212f;
    public const string PauseMenuName = "pauseMenu";
    public const string MusicOnName = "musicON", MusicOffName = "musicOFF", SoundOnName = "soundON", SoundOffName = "soundOFF";

    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f), Middle = new(0.5f, 0.5f), Left = new(0f, 0.5f);

    /// <summary>What the city controller is given of the interface.</summary>
    public sealed class Parts
    {
        public required GameObject Canvas { get; init; }
        public required Label CashLabel { get; init; }
        public required GameObject Dashboard { get; init; }
        public required Button RestartButton { get; init; }
        public required RawImage MiniMap { get; init; }
        public required GameObject Controls { get; init; }
        public required GameObject PauseMenu { get; init; }
        public required UiRect MusicOn { get; init; }
        public required UiRect MusicOff { get; init; }
        public required UiRect SoundOn { get; init; }
        public required UiRect SoundOff { get; init; }
    }

    public static Parts Build(RenderTexture miniMapPicture)
    {
        var canvas = UiBuild.Canvas(CanvasName, 10);
        var root = canvas.Transform;
        // The controls come first: their camera-drag area fills the screen, and the buttons drawn after it stay clickable.
        var controls = UiBuild.Fill(root, ControlsContainerName).GameObject;
        var cash = CashPill(root);
        var dashboard = Dashboard(root);
        var (map, restart) = MiniMapAndRestart(root, miniMapPicture);
        var pause = PauseMenu(root, out var musicOn, out var musicOff, out var soundOn, out var soundOff);
        return new Parts
        {
            Canvas = canvas.GameObject, CashLabel = cash, Dashboard = dashboard, RestartButton = restart, MiniMap = map,
            Controls = controls, PauseMenu = pause, MusicOn = musicOn, MusicOff = musicOff, SoundOn = soundOn, SoundOff = soundOff,
        };
    }

    static Label CashPill(Transform root)
    {
        var pill = UiBuild.Box(root, "CashPanel", TopLeft, new Vector2(24f, -22f), new Vector2(230f, 56f), UiTheme.Surface, 28, shadow: true);
        pill.RaycastTarget = false;
        var coin = UiBuild.Box(pill.Transform, "Coin", Left, new Vector2(8f, 0f), new Vector2(40f, 40f), UiTheme.Accent, 20, UiTheme.AccentBottom);
        coin.RaycastTarget = false;
        UiBuild.Caption(coin.Transform, "Sign", "$", 24f, UiTheme.TextOnAccent, margin: 2f);
        var value = UiBuild.Text(pill.Transform, CashLabelName, "0", 28f, Left, new Vector2(60f, 1f), new Vector2(160f, 40f),
            UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        value.Wrap = false;
        return value;
    }

    /// <summary>Position, lap and lap time: the position manager writes the three labels once a race runs.</summary>
    static GameObject Dashboard(Transform root)
    {
        var panel = UiBuild.Box(root, DashboardName, Top, new Vector2(0f, -22f), new Vector2(420f, 72f), UiTheme.Surface, UiTheme.PanelRadius, shadow: true);
        panel.RaycastTarget = false;
        Block(panel.Transform, "Position", "POS", "PlayerPosition", "\u2013", -140f);
        Block(panel.Transform, "Lap", "LAP", "LapTracker", "\u2013", 0f);
        Block(panel.Transform, "Time", "TIME", "CurrentLapTime", "0:00.00", 140f);
        Divider(panel.Transform, -70f);
        Divider(panel.Transform, 70f);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    static void Block(Transform panel, string name, string heading, string valueName, string value, float x)
    {
        var block = UiBuild.Element(panel, name, Middle, new Vector2(x, 0f), new Vector2(130f, 64f));
        UiBuild.Text(block.Transform, name + "Heading", heading, 13f, Top, new Vector2(0f, -6f), new Vector2(130f, 18f), UiTheme.TextMuted, bold: true);
        var v = UiBuild.Text(block.Transform, valueName, value, 28f, Top, new Vector2(0f, -22f), new Vector2(130f, 36f), UiTheme.Text, bold: true);
        v.Wrap = false;
    }

    static void Divider(Transform panel, float x)
    {
        var d = UiBuild.Box(panel, "Divider", Middle, new Vector2(x, 0f), new Vector2(2f, 40f), UiTheme.TextMuted.WithAlpha(0.25f));
        d.RaycastTarget = false;
    }

    static (RawImage Map, Button Restart) MiniMapAndRestart(Transform root, RenderTexture picture)
    {
        const float size = MiniMapSize;
        var frame = UiBuild.Box(root, MiniMapName, TopRight, new Vector2(-24f, -22f), new Vector2(size, size), UiTheme.Surface, UiTheme.PanelRadius, shadow: true);
        frame.RaycastTarget = false;
        var pictureRect = UiBuild.Fill(frame.Transform, "MiniMapPicture", 8f);
        var map = pictureRect.GameObject.AddComponent<RawImage>();
        map.Texture = picture;
        map.RaycastTarget = false;
        // A soft inner edge so the square picture sits in the rounded frame.
        var rim = UiBuild.Fill(frame.Transform, "MiniMapRim").GameObject.AddComponent<Image>();
        rim.Sprite = UiSprites.RoundedFrame(UiTheme.PanelRadius, 10);
        rim.Kind = ImageKind.Sliced;
        rim.Color = UiTheme.Surface;
        rim.RaycastTarget = false;

        var restart = UiBuild.Button(root, RestartButtonName, "", TopRight, new Vector2(-24f, -22f - size - 14f), new Vector2(64f, 64f), UiBuild.ButtonStyle.Quiet);
        var icon = UiBuild.Box(restart.Transform, "Icon", Middle, Vector2.Zero, new Vector2(38f, 38f), UiTheme.Text);
        icon.Sprite = CityHudIcons.Respawn;
        icon.Kind = ImageKind.Simple;
        icon.RaycastTarget = false;
        return (map, restart);
    }

    static GameObject PauseMenu(Transform root, out UiRect musicOn, out UiRect musicOff, out UiRect soundOn, out UiRect soundOff)
    {
        var shade = UiBuild.Fill(root, PauseMenuName).GameObject.AddComponent<Image>();
        shade.Color = UiTheme.BackdropBottom.WithAlpha(0.72f);
        var panel = UiBuild.Panel(shade.Transform, "PausePanel", Middle, Vector2.Zero, new Vector2(460f, 300f)).Transform;
        UiBuild.Text(panel, "Title", "Paused", 40f, Top, new Vector2(0f, -28f), new Vector2(400f, 52f), bold: true);
        SwitchRow(panel, "Music", -120f, MusicOnName, MusicOffName, out musicOn, out musicOff);
        SwitchRow(panel, "Sound effects", -196f, SoundOnName, SoundOffName, out soundOn, out soundOff);
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    /// <summary>A caption and a pair of buttons in one place: the "on" button shows while that sound plays, the "off" one while it is muted.</summary>
    static void SwitchRow(Transform panel, string caption, float y, string onName, string offName, out UiRect on, out UiRect off)
    {
        UiBuild.Text(panel, caption + "Caption", caption, 24f, TopLeft, new Vector2(40f, y - 8f), new Vector2(220f, 44f), align: TextAnchor.MiddleLeft);
        var place = new Vector2(-40f, y);
        on = UiBuild.Button(panel, onName, "ON", TopRight, place, new Vector2(140f, 56f)).GetComponent<UiRect>()!;
        off = UiBuild.Button(panel, offName, "OFF", TopRight, place, new Vector2(140f, 56f), UiBuild.ButtonStyle.Quiet).GetComponent<UiRect>()!;
        off.GameObject.SetActive(false);
    }
}
