/*
 * Checks the options panels: what a button or a stored choice writes to the settings, applies to
 * sound and graphics, and shows as the selected mark. Build creates the music source, another
 * sound and the marks before the MobileOptions panel, then steps the host so that the panel starts
 * and reads the settings. Values meant for the start must therefore be stored before Build, and
 * values meant to survive it afterwards. The smaller OptionsMenuScript panel is compared with the
 * full one, and the last test covers the older PlayerSavings toggle.
 */
using RampCity.Engine;

namespace RampCity.Game.Tests.Boot;

public class OptionsPanelTests
{
    /// <summary>
    /// Keeps the objects that Build wires into the panel, so a test can inspect them directly. The
    /// null! fields are filled in by Build.
    /// </summary>
    sealed class Panel
    {
        public MobileOptions Options = null!;
        public AudioSource Music = null!, Horn = null!;
        public GameObject MusicOn = null!, MusicOff = null!, SoundOn = null!, SoundOff = null!, Menu = null!;
        public GameObject[] Quality = null!, Control = null!, Nos = null!;
    }

    /// <summary>
    /// New objects are active, so a mark that is found inactive later was hidden by the panel.
    /// </summary>
    static GameObject[] Marks(string prefix, int n)
    {
        var marks = new GameObject[n];
        for (int i = 0; i < n; i++) marks[i] = new GameObject(prefix + i);
        return marks;
    }

    /// <summary>
    /// Both sources must exist before the step, because the panel collects the sounds when it
    /// starts. The music source carries the music player's object name, by which the panel can tell
    /// it from the other sounds.
    /// </summary>
    static Panel Build(GameHost host)
    {
        var p = new Panel();
        p.Music = new GameObject(musicController.ObjectName).AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        p.Horn = new GameObject("Horn").AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        p.MusicOn = new GameObject("musicON");
        p.MusicOff = new GameObject("musicOFF");
        p.SoundOn = new GameObject("soundON");
        p.SoundOff = new GameObject("soundOFF");
        p.Menu = new GameObject("OptionsMenu");
        // Hidden at first, so that a test can see the options button open it.
        p.Menu.SetActive(false);
        p.Quality = Marks("q", 3);
        p.Control = Marks("c", 6);
        p.Nos = Marks("n", 2);
        p.Options = new GameObject("MobileOptions").AddComponent<MobileOptions>(o =>
        {
            o.optionsMenu = p.Menu;
            o.gameQualitySelectedImages = p.Quality;
            o.gameControlSelectedImages = p.Control;
            o.nosOrDrsSelectedImages = p.Nos;
            o.musicONButton = p.MusicOn;
            o.musicOFFButton = p.MusicOff;
            o.soundONButton = p.SoundOn;
            o.soundOFFButton = p.SoundOff;
        });
        host.Step();
        return p;
    }

    /// <summary>
    /// The button names state what is on now, so pressing "musicON" turns the music off: 1 is
    /// stored, the source is muted and the off button takes its place. Music and sound must not
    /// affect each other.
    /// </summary>
    [Theory]
    [InlineData("musicON", "MusicOnOFF", 1, true, false)]
    [InlineData("musicOFF", "MusicOnOFF", 0, false, false)]
    [InlineData("soundON", "soundOnOFF", 1, false, true)]
    [InlineData("soundOFF", "soundOnOFF", 0, false, false)]
    public void Each_switch_stores_mutes_and_shows_the_button_that_undoes_it(string button, string key, int stored, bool musicMuted, bool soundMuted)
    {
        using var host = new GameHost();
        var p = Build(host);
        p.Options.OnClickButton(button);

        Assert.Equal(stored, SettingsStore.GetInt(key, -1));
        Assert.Equal(musicMuted, p.Music.Mute);
        Assert.Equal(soundMuted, p.Horn.Mute);
        bool music = key == SettingsKeys.MusicOnOFF;
        var onButton = music ? p.MusicOn : p.SoundOn;
        var offButton = music ? p.MusicOff : p.SoundOff;
        Assert.Equal(stored == 1, offButton.ActiveSelf);
        Assert.Equal(stored == 0, onButton.ActiveSelf);
        // This key differs from MusicOnOFF only in the case of its first letter, so mixing them up
        // is easy.
        Assert.False(SettingsStore.HasKey(SettingsKeys.musicOnOFF)); // the menu's own switch is another setting
    }

    /// <summary>
    /// 1 mutes and 0 does not. With another value such as 5 the panel changes neither button, both
    /// stay active as created, and nothing is muted.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, true)]
    [InlineData(0, false, true, false)]
    [InlineData(5, true, true, false)]
    public void The_panel_applies_the_stored_switches_when_it_starts(int stored, bool offShown, bool onShown, bool muted)
    {
        using var host = new GameHost();
        SettingsStore.SetInt(SettingsKeys.MusicOnOFF, stored);
        SettingsStore.SetInt(SettingsKeys.soundOnOFF, stored);
        var p = Build(host);
        Assert.Equal((offShown, onShown, muted), (p.MusicOff.ActiveSelf, p.MusicOn.ActiveSelf, p.Music.Mute));
        Assert.Equal((offShown, onShown, muted), (p.SoundOff.ActiveSelf, p.SoundOn.ActiveSelf, p.Horn.Mute));
        // The music source is left out of the list so that the sound switch cannot mute it, and no
        // source may be listed twice.
        Assert.DoesNotContain(p.Music, p.Options.allOtherAudios);
        Assert.Equal(p.Options.allOtherAudios.Count, p.Options.allOtherAudios.Distinct().Count());
        Assert.Contains(p.Horn, p.Options.allOtherAudios);
    }

    /// <summary>
    /// An out-of-range number is still stored and copied to the static field, but the engine stays
    /// at level 1, no mark is shown and blur keeps its value. 7 and -3 try both ends.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(7, 1, false)]
    [InlineData(-3, 1, false)]
    public void Quality_is_stored_always_applied_within_range_and_turns_blur_off(int q, int engineLevel, bool markShown)
    {
        using var host = new GameHost();
        var p = Build(host);
        // Written after Build, because starting the panel sets blur to 0 itself.
        SettingsStore.SetInt(SettingsKeys.blurAmount, 3);
        p.Options.selectedQuality(q);
        Assert.Equal(q, SettingsStore.GetInt(SettingsKeys.selectedQualityNumber));
        Assert.Equal(q, MobileOptions.selectedQualityNumber);
        Assert.Equal(engineLevel, GraphicsQuality.Level);
        Assert.Equal(markShown ? 1 : 0, p.Quality.Count(m => m.ActiveSelf));
        Assert.Equal(markShown ? 0 : 3, SettingsStore.GetInt(SettingsKeys.blurAmount));
    }

    [Fact]
    public void Starting_the_panel_reapplies_the_stored_choices_and_switches_blur_off()
    {
        using var host = new GameHost();
        SettingsStore.SetInt(SettingsKeys.selectedQualityNumber, 0);
        SettingsStore.SetInt(SettingsKeys.selectedControlNumber, 4);
        SettingsStore.SetInt(SettingsKeys.nosOrDrsSelectedNumber, 1);
        SettingsStore.SetInt(SettingsKeys.blurAmount, 2);
        var p = Build(host);
        Assert.Equal(0, GraphicsQuality.Level);
        Assert.True(p.Quality[0].ActiveSelf && p.Control[4].ActiveSelf && p.Nos[1].ActiveSelf);
        Assert.True(MobileOptions.isDRSSelected && !MobileOptions.isNosSelected);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, SettingsStore.GetInt(SettingsKeys.blurAmount, -1));
    }

    /// <summary>
    /// The button's scheme number is also the index of its mark, and exactly one mark may be
    /// active. The reduced panel must map the same names to the same numbers.
    /// </summary>
    [Theory]
    [InlineData("arrowsPedals", 0)]
    [InlineData("tiltPedals", 1)]
    [InlineData("steerPedals", 2)]
    [InlineData("joystickPedals", 3)]
    [InlineData("arrowsAutoGas_Brake", 4)]
    [InlineData("tiltAutoGas_Brake", 5)]
    public void Scheme_buttons_choose_their_scheme_in_both_panels(string button, int scheme)
    {
        using var host = new GameHost();
        var p = Build(host);
        p.Options.OnClickButton(button);
        Assert.Equal(scheme, SettingsStore.GetInt(SettingsKeys.selectedControlNumber, -1));
        Assert.True(p.Control[scheme].ActiveSelf);
        Assert.Single(p.Control, m => m.ActiveSelf);

        var reduced = new GameObject("Reduced").AddComponent<OptionsMenuScript>(o => o.gameControlSelectedImages = Marks("r", 6));
        host.Step();
        reduced.OnClickButton(button);
        Assert.Equal(scheme, OptionsMenuScript.selectedControlNumber);
        Assert.True(reduced.gameControlSelectedImages[scheme]!.ActiveSelf);
    }

    [Fact]
    public void Nos_drs_and_the_panel_buttons()
    {
        using var host = new GameHost();
        var p = Build(host);
        p.Options.OnClickButton("optionsButton");
        Assert.True(p.Menu.ActiveSelf);
        p.Options.OnClickButton("drsButtonOptions");
        Assert.True(MobileOptions.isDRSSelected && !MobileOptions.isNosSelected);
        p.Options.OnClickButton("nosButtonOptions");
        Assert.True(MobileOptions.isNosSelected && !MobileOptions.isDRSSelected);
        p.Options.selectedNosOrDRS(4); // out of range: stored, flags and marks untouched
        Assert.Equal(4, SettingsStore.GetInt(SettingsKeys.nosOrDrsSelectedNumber));
        Assert.True(MobileOptions.isNosSelected);
        // The mark of the earlier choice is hidden even though the new number has no mark of its
        // own.
        Assert.DoesNotContain(p.Nos, m => m.ActiveSelf);
        p.Options.OnClickButton("MusicON"); // names are exact
        // Holds if the key is missing or has a value other than 1, that is, if the wrongly cased
        // name did not switch the music off.
        Assert.False(SettingsStore.HasKey(SettingsKeys.MusicOnOFF) && SettingsStore.GetInt(SettingsKeys.MusicOnOFF) == 1);
        p.Options.OnClickButton("optionsCloseButton");
        Assert.False(p.Menu.ActiveSelf);
    }

    /// <summary>
    /// The reduced panel starts with quality 1 when nothing is stored and takes the stored scheme.
    /// It ignores the sound buttons, and it works here without control marks assigned.
    /// </summary>
    [Fact]
    public void The_reduced_panel_sets_quality_and_scheme_only()
    {
        using var host = new GameHost();
        SettingsStore.SetInt(SettingsKeys.selectedControlNumber, 3);
        SettingsStore.SetInt(SettingsKeys.blurAmount, 2);
        var menu = new GameObject("OptionsMenu");
        var reduced = new GameObject("Reduced").AddComponent<OptionsMenuScript>(o => { o.OptionsMenu = menu; o.gameQualitySelectedImages = Marks("q", 3); });
        host.Step();
        Assert.Equal(1, OptionsMenuScript.selectedQualityNumber);
        Assert.Equal(3, OptionsMenuScript.selectedControlNumber);
        reduced.OnClickButton("highQualityButton");
        Assert.Equal(2, GraphicsQuality.Level);
        Assert.Equal(2, SettingsStore.GetInt(SettingsKeys.blurAmount)); // only the city panel writes it
        reduced.OnClickButton("soundON");
        Assert.False(SettingsStore.HasKey(SettingsKeys.soundOnOFF));
        reduced.OnClickButton("closeOptionsMenu");
        Assert.False(menu.ActiveSelf);
    }

    /// <summary>
    /// Counts flushes without keeping their values. Load hands out a copy, so changes in the store
    /// never reach Stored.
    /// </summary>
    sealed class CountingBackend : ISettingsBackend
    {
        public readonly Dictionary<string, SettingValue> Stored = new();
        public int Saves;
        public Dictionary<string, SettingValue> Load() => new(Stored);
        public void Save(IReadOnlyDictionary<string, SettingValue> values) => Saves++;
        public string Location => "counting";
    }

    /// <summary>
    /// A missing key counts as on, is written as 1 and causes the one flush. Stored values cause
    /// none and stay as they are: 3 means on and is still 3 afterwards, and 0 means off.
    /// </summary>
    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(1, true, 0)]
    [InlineData(3, true, 0)]
    [InlineData(0, false, 0)]
    public void The_legacy_music_toggle_and_its_one_flush(int? stored, bool on, int flushes)
    {
        var backend = new CountingBackend();
        // Seeded before the host is created with this backend, so the value is there when the
        // settings are loaded.
        if (stored is int v) backend.Stored[SettingsKeys.music] = SettingValue.Of(v);
        using var host = new GameHost(backend);
        var toggleObject = new GameObject("Toggle");
        var toggle = toggleObject.AddComponent<Toggle>();
        // The toggle and the source start in the opposite state, so that both have to change.
        // Setting it without notification, before the listener is added, keeps this preparation
        // out of the count.
        toggle.SetIsOnWithoutNotify(!on);
        int changes = 0;
        toggle.Changed.Add(_ => changes++);
        var audio = new GameObject("Music").AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        audio.Enabled = !on;

        new GameObject("PlayerSavings").AddComponent<PlayerSavings>(s => { s.toggle = toggle; s.myAudio = audio; });

        // No step is needed: adding PlayerSavings already loads, applies and flushes.
        Assert.Equal(flushes, backend.Saves);
        Assert.Equal(on, toggle.IsOn);
        Assert.Equal(on, audio.Enabled);
        Assert.Equal(1, changes); // turning the toggle raises its event
        Assert.Equal(stored ?? 1, SettingsStore.GetInt(SettingsKeys.music, -1));
    }
}
