/*
 * Restores the stored quality level and control scheme on the first frame, then routes clicks by
 * button name to the same two setters. Each setter updates its static, the settings store and the
 * selection marks together. MobileOptions uses the same store keys but has its own statics, so the
 * panels share choices only through the store.
 */
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The reduced options panel: graphics quality and touch-control scheme only. Its music and sound buttons
/// are recognised and left to the screen that carries the panel.
/// </summary>
public sealed class OptionsMenuScript : Script
{
    public GameObject? OptionsMenu;
    public GameObject?[] gameControlSelectedImages = Array.Empty<GameObject?>();
    public GameObject?[] gameQualitySelectedImages = Array.Empty<GameObject?>();

    public static int selectedQualityNumber;
    public static int selectedControlNumber;

    /// <summary>
    /// Clears only the in-memory copies; stored choices survive and are read back on the next first
    /// frame.
    /// </summary>
    internal static void ResetStatics()
    {
        selectedQualityNumber = 0;
        selectedControlNumber = 0;
    }

    protected override void OnFirstFrame()
    {
        // With nothing stored, level 1 is applied and also written to the store.
        selectedQuality(SettingsStore.GetInt(SettingsKeys.selectedQualityNumber, 1));
        selectedControl(SettingsStore.GetInt(SettingsKeys.selectedControlNumber, 0));
    }

    public void selectedQuality(int q)
    {
        selectedQualityNumber = q;
        SettingsStore.SetInt(SettingsKeys.selectedQualityNumber, q);
        OptionMarks.Show(gameQualitySelectedImages, q);
        OptionMarks.ApplyQuality(q);
    }

    public void selectedControl(int c)
    {
        selectedControlNumber = c;
        SettingsStore.SetInt(SettingsKeys.selectedControlNumber, c);
        OptionMarks.Show(gameControlSelectedImages, c);
    }

    public void OnClickButton(Button button) => OnClickButton(button.Name);

    public void OnClickButton(string name)
    {
        switch (name)
        {
            case "optionsButton": OptionMarks.SetShown(OptionsMenu, true); return;
            case "closeOptionsMenu": OptionMarks.SetShown(OptionsMenu, false); return;
            case "musicON": case "musicOFF": case "soundON": case "soundOFF": return;
        }
        // "steerPedals", for example, gives quality -1, then scheme 2; a name matching neither
        // lookup does nothing.
        int quality = OptionMarks.QualityOf(name);
        if (quality >= 0) { selectedQuality(quality); return; }
        int scheme = OptionMarks.ControlSchemeOf(name);
        if (scheme >= 0) selectedControl(scheme);
    }
}
