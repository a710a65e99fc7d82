namespace RampCity.Engine;

/// <summary>
/// Seams the automation script runner and test helpers use, filled in by the subsystems that own the data
/// (the user interface clicks buttons, physics reports speeds). Null when that subsystem is absent.
/// </summary>
public static class Automation
{
    /// <summary>Clicks the visible, interactable button of that object name as a pointer would; returns an error text or null.</summary>
    public static Func<string, string?>? ClickButton { get; set; }

    /// <summary>The visible buttons: object name and interactable flag, in draw order.</summary>
    public static Func<IReadOnlyList<(string Name, bool Interactable)>>? ListButtons { get; set; }

    /// <summary>Speed in km/h of an object's rigid body, or null when it has none.</summary>
    public static Func<GameObject, float?>? SpeedKmh { get; set; }
}
