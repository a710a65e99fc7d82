using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// The city's options panel, opened from the pause menu: graphics quality, the touch-control scheme and NOS
/// or DRS, each choice marked with a frame. <see cref="MobileOptions"/> runs it; the pause menu keeps its own
/// music and sound switches, so the panel has none.
/// </summary>
public static class CityOptions
{
    public const string OpenButtonName = "optionsButton";
    public const string CloseButtonName = "optionsCloseButton";
    public const string PanelName = "optionsMenu";
    public const string ControllerName = "MobileOptions";
    public const string MarkName = "Selected";

    static readonly string[] QualityButtons = { "lowQualityButton", "midQualityButton", "highQualityButton" };
    static readonly string[] QualityCaptions = { "LOW", "MEDIUM", "HIGH" };
    static readonly string[] SchemeCaptions = { "ARROWS", "TILT", "WHEEL", "JOYSTICK", "ARROWS + AUTO GAS", "TILT + AUTO GAS" };
    static readonly string[] BoostButtons = { "nosButtonOptions", "drsButtonOptions" };
    static readonly string[] BoostCaptions = { "NOS", "DRS" };

    static readonly Vector2 Top = new(0.5f, 1f), Middle = new(0.5f, 0.5f), TopLeft = new(0f, 1f);

    /// <summary>
    /// Builds the panel inside <paramref name="pauseMenu"/> (over its own panel, hidden) and the open button at
    /// <paramref name="openAt"/> of the pause panel; returns the controller.
    /// </summary>
    public static MobileOptions Build(CitySceneManager city, GameObject pauseMenu, Transform pausePanel, Vector2 openAt, Vector2 openSize)
    {
        var open = UiBuild.Button(pausePanel, OpenButtonName, "OPTIONS", Top, openAt, openSize, UiBuild.ButtonStyle.Quiet, 22f);

        var panel = UiBuild.Panel(pauseMenu.Transform, PanelName, Middle, Vector2.Zero, new Vector2(780f, 600f));
        var p = panel.Transform;
        UiBuild.Text(p, "Title", "Options", 40f, Top, new Vector2(0f, -26f), new Vector2(600f, 52f), bold: true);

        Heading(p, "GraphicsHeading", "GRAPHICS", -96f);
        var quality = Row(p, QualityButtons, QualityCaptions, -126f, 220f, 236f);
        Heading(p, "ControlsHeading", "CONTROLS", -204f);
        var schemes = new GameObject?[OptionMarks.ControlSchemes.Length];
        for (int i = 0; i < schemes.Length; i++)
        {
            float x = (i % 3 - 1) * 236f, y = -234f - i / 3 * 68f;
            schemes[i] = Choice(p, OptionMarks.ControlSchemes[i], SchemeCaptions[i], new Vector2(x, y), new Vector2(220f, 56f));
        }
        Heading(p, "BoostHeading", "BOOST", -382f);
        var boost = Row(p, BoostButtons, BoostCaptions, -412f, 220f, 236f);

        var hint = UiBuild.Text(p, "Hint", "A new control scheme takes over when the city restarts.", 17f, TopLeft, new Vector2(46f, -510f),
            new Vector2(420f, 48f), UiTheme.TextMuted, TextAnchor.MiddleLeft);
        hint.RaycastTarget = false;
        var close = UiBuild.Button(p, CloseButtonName, "DONE", Top, new Vector2(236f, -506f), new Vector2(220f, 58f), textSize: 24f);
        // The pause keys step back to the pause menu (the panel covers its resume button).
        close.GameObject.AddComponent<KeyPressStandIn>(k => k.Keys = new[] { Key.Escape, Key.P });
        panel.GameObject.SetActive(false);

        var options = new GameObject(ControllerName, pauseMenu.Transform.Parent).AddComponent<MobileOptions>(o =>
        {
            o.optionsMenu = panel.GameObject;
            o.gameQualitySelectedImages = quality;
            o.gameControlSelectedImages = schemes;
            o.nosOrDrsSelectedImages = boost;
            o.buttonClickSound = SoundLibrary.Get(SoundNames.UiClick);
        });
        foreach (var b in panel.GetComponentsInChildren<Button>(includeInactive: true).Append(open))
        {
            b.Clicked.Add(options.OnClickButton);
            b.GameObject.AddComponent<ButtonSoundHandler>(h => h.citySceneManager = city);
        }
        return options;
    }

    static void Heading(Transform panel, string name, string text, float y)
    {
        var l = UiBuild.Text(panel, name, text, 15f, TopLeft, new Vector2(46f, y), new Vector2(400f, 22f), UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        l.RaycastTarget = false;
    }

    /// <summary>Choices side by side, centred; returns their selection marks.</summary>
    static GameObject?[] Row(Transform panel, string[] names, string[] captions, float y, float width, float step)
    {
        var marks = new GameObject?[names.Length];
        float first = -(names.Length - 1) * step / 2f;
        for (int i = 0; i < names.Length; i++)
            marks[i] = Choice(panel, names[i], captions[i], new Vector2(first + i * step, y), new Vector2(width, 56f));
        return marks;
    }

    /// <summary>One choice: a quiet button with a frame round it that shows while it is the one chosen.</summary>
    static GameObject Choice(Transform panel, string name, string caption, Vector2 position, Vector2 size)
    {
        var button = UiBuild.Button(panel, name, caption, Top, position, size, UiBuild.ButtonStyle.Quiet, 19f);
        var mark = UiBuild.Box(button.Transform, MarkName, Middle, Vector2.Zero, Vector2.Zero, UiTheme.Accent);
        mark.Rect.Stretch(-4f, -4f, -4f, -4f);
        mark.Sprite = UiSprites.RoundedFrame(UiTheme.ButtonRadius + 4, 3);
        mark.Kind = ImageKind.Sliced;
        mark.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }
}
