using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Shared pieces of the options panels: the control-scheme names and the selection marks.</summary>
public static class OptionMarks
{
    /// <summary>Touch-control schemes by index, as their buttons are named.</summary>
    public static readonly string[] ControlSchemes =
    {
        "arrowsPedals", "tiltPedals", "steerPedals", "joystickPedals", "arrowsAutoGas_Brake", "tiltAutoGas_Brake",
    };

    /// <summary>The scheme index of a button name, or -1.</summary>
    public static int ControlSchemeOf(string buttonName) => Array.IndexOf(ControlSchemes, buttonName);

    /// <summary>The quality level of a quality button name, or -1.</summary>
    public static int QualityOf(string buttonName) => buttonName switch
    {
        "lowQualityButton" => 0,
        "midQualityButton" => 1,
        "highQualityButton" => 2,
        _ => -1,
    };

    /// <summary>Hides every mark and shows mark <paramref name="selected"/> when that index exists.</summary>
    public static void Show(GameObject?[]? marks, int selected)
    {
        if (marks == null) return;
        foreach (var m in marks) if (m.Alive()) m!.SetActive(false);
        if (selected >= 0 && selected < marks.Length && marks[selected].Alive()) marks[selected]!.SetActive(true);
    }

    /// <summary>Sets the engine's quality level; only the three levels it has are applied.</summary>
    public static void ApplyQuality(int q)
    {
        if (q >= 0 && q < GraphicsQuality.LevelCount) Platform.QualityLevel = q;
    }

    /// <summary>Shows or hides an object when it exists.</summary>
    public static void SetShown(GameObject? go, bool shown)
    {
        if (go.Alive()) go!.SetActive(shown);
    }
}
