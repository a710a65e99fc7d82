using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The city's options panel: graphics quality, touch-control scheme, NOS or DRS, and the music ("MusicOnOFF")
/// and sound ("soundOnOFF") switches. It re-reads every stored choice when it starts and applies it again.
/// Each switch button shows the state its click leaves behind: "musicON" is visible while music plays.
/// </summary>
public sealed class MobileOptions : Script
{
    public GameObject? optionsMenu;
    public GameObject?[] gameControlSelectedImages = Array.Empty<GameObject?>();
    public GameObject?[] gameQualitySelectedImages = Array.Empty<GameObject?>();
    public GameObject?[] nosOrDrsSelectedImages = Array.Empty<GameObject?>();

    public static int selectedQualityNumber;
    public static int selectedControlNumber;
    public static int nosOrDrsSelectedNumber;
    public static bool isNosSelected;
    public static bool isDRSSelected;

    /// <summary>The sound sources present when the panel started (the music player's excluded).</summary>
    public List<AudioSource> allOtherAudios = new();
    public int musicOnOFF;
    public int soundOnOFF;
    public GameObject? soundOFFButton;
    public GameObject? soundONButton;
    public GameObject? musicOFFButton;
    public GameObject? musicONButton;
    public AudioSource? audioOne;
    public AudioClip? buttonClickSound;

    internal static void ResetStatics()
    {
        selectedQualityNumber = 0;
        selectedControlNumber = 0;
        nosOrDrsSelectedNumber = 0;
        isNosSelected = false;
        isDRSSelected = false;
    }

    protected override void OnFirstFrame()
    {
        if (!audioOne.Alive()) audioOne = GameObject.AddComponent<AudioSource>(a => a.PlayOnAwake = false);

        selectedQualityNumber = SettingsStore.GetInt(SettingsKeys.selectedQualityNumber, 1);
        selectedControlNumber = SettingsStore.GetInt(SettingsKeys.selectedControlNumber, 0);
        nosOrDrsSelectedNumber = SettingsStore.GetInt(SettingsKeys.nosOrDrsSelectedNumber, 0);
        musicOnOFF = SettingsStore.GetInt(SettingsKeys.MusicOnOFF, 0);
        soundOnOFF = SettingsStore.GetInt(SettingsKeys.soundOnOFF, 0);

        selectedQuality(selectedQualityNumber);
        selectedControl(selectedControlNumber);
        selectedNosOrDRS(nosOrDrsSelectedNumber);

        allOtherAudios.Clear();
        foreach (var source in Objects.FindAll<AudioSource>())
            if (source.Name != musicController.ObjectName && !allOtherAudios.Contains(source)) allOtherAudios.Add(source);

        if (musicOnOFF == 1) ShowMusicSwitch(muted: true);
        else if (musicOnOFF == 0) ShowMusicSwitch(muted: false);

        if (soundOnOFF == 1) ShowSoundSwitch(muted: true);
        else if (soundOnOFF == 0) ShowSoundSwitch(muted: false);

        if (musicController._instance.Alive()) musicController._instance!.changeMusicVolume();
    }

    public void selectedQuality(int q)
    {
        selectedQualityNumber = q;
        SettingsStore.SetInt(SettingsKeys.selectedQualityNumber, q);
        OptionMarks.Show(gameQualitySelectedImages, q);
        if (q is >= 0 and <= 2) SettingsStore.SetInt(SettingsKeys.blurAmount, 0);
        OptionMarks.ApplyQuality(q);
    }

    public void selectedControl(int c)
    {
        selectedControlNumber = c;
        SettingsStore.SetInt(SettingsKeys.selectedControlNumber, c);
        OptionMarks.Show(gameControlSelectedImages, c);
    }

    public void selectedNosOrDRS(int n)
    {
        nosOrDrsSelectedNumber = n;
        SettingsStore.SetInt(SettingsKeys.nosOrDrsSelectedNumber, n);
        OptionMarks.Show(nosOrDrsSelectedImages, n);
        if (n == 0) { isNosSelected = true; isDRSSelected = false; }
        else if (n == 1) { isNosSelected = false; isDRSSelected = true; }
    }

    /// <summary>Click handler of the panel's buttons, by the clicked button's object name.</summary>
    public void OnClickButton(Button button) => OnClickButton(button.Name);

    public void OnClickButton(string name)
    {
        switch (name)
        {
            case "optionsButton": OptionMarks.SetShown(optionsMenu, true); return;
            case "optionsCloseButton": OptionMarks.SetShown(optionsMenu, false); return;
            case "nosButtonOptions": selectedNosOrDRS(0); return;
            case "drsButtonOptions": selectedNosOrDRS(1); return;
            case "musicON": SetMusicSwitch(1); return;
            case "musicOFF": SetMusicSwitch(0); return;
            case "soundON": SetSoundSwitch(1); return;
            case "soundOFF": SetSoundSwitch(0); return;
        }
        int quality = OptionMarks.QualityOf(name);
        if (quality >= 0) { selectedQuality(quality); return; }
        int scheme = OptionMarks.ControlSchemeOf(name);
        if (scheme >= 0) selectedControl(scheme);
    }

    /// <summary>A music switch button: 1 mutes the music player, 0 lets it play; both pick the music again.</summary>
    void SetMusicSwitch(int value)
    {
        ClickSound();
        musicOnOFF = value;
        SettingsStore.SetInt(SettingsKeys.MusicOnOFF, value);
        ShowMusicSwitch(muted: value == 1);
        if (musicController._instance.Alive()) musicController._instance!.changeMusicVolume();
    }

    /// <summary>A sound switch button: 1 mutes every other sound present when the panel started, 0 unmutes them.</summary>
    void SetSoundSwitch(int value)
    {
        ClickSound();
        ShowSoundSwitch(muted: value == 1);
        soundOnOFF = value;
        SettingsStore.SetInt(SettingsKeys.soundOnOFF, value);
    }

    /// <summary>Muted: the "musicOFF" button shows (it turns music back on) and the music player's source is muted.</summary>
    void ShowMusicSwitch(bool muted)
    {
        OptionMarks.SetShown(musicOFFButton, muted);
        OptionMarks.SetShown(musicONButton, !muted);
        var music = Objects.Find(musicController.ObjectName)?.GetComponent<AudioSource>();
        if (music.Alive()) music!.Mute = muted;
    }

    void ShowSoundSwitch(bool muted)
    {
        OptionMarks.SetShown(soundOFFButton, muted);
        OptionMarks.SetShown(soundONButton, !muted);
        foreach (var source in allOtherAudios)
            if (source.Alive()) source.Mute = muted;
    }

    void ClickSound()
    {
        if (audioOne.Alive() && buttonClickSound != null) audioOne!.PlayOneShot(buttonClickSound);
    }
}
