using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The legacy music toggle: "music" decides whether its audio source plays. The first time (no key yet) it
/// stores 1 and flushes the settings store; that is the game's one explicit flush.
/// </summary>
public sealed class PlayerSavings : Script
{
    public Toggle? toggle;
    public AudioSource? myAudio;

    protected override void OnCreated()
    {
        if (SettingsStore.HasKey(SettingsKeys.music))
        {
            bool on = SettingsStore.GetInt(SettingsKeys.music, 1) != 0;
            if (myAudio.Alive()) myAudio!.Enabled = on;
            if (toggle.Alive()) toggle!.IsOn = on;
            return;
        }
        SettingsStore.SetInt(SettingsKeys.music, 1);
        if (toggle.Alive()) toggle!.IsOn = true;
        if (myAudio.Alive()) myAudio!.Enabled = true;
        SettingsStore.Flush();
    }
}
