/*
 * Checks the city controller's start-up without loading the real city. Each test builds a Stage,
 * which writes the menu's static choices and wires a bare CitySceneManager to empty objects, then
 * may change more state, and calls Start to step the host once. The assertions then read which
 * objects were switched on or off and what the controller's fields hold. Anything the start-up is
 * meant to read or reset must therefore be set between the constructor and Start.
 */
using RampCity.Engine;

namespace RampCity.Game.Tests.City;

/// <summary>
/// The city controller's start-up on a small stand-in scene: the mode layout, the hide rules of races 10 and
/// 13, the laps, the race template table, the flags it resets and the sound switches. The cars themselves
/// (and the full city) are in <see cref="CitySceneTests"/>.
/// </summary>
public class CityStartupTests
{
    /// <summary>
    /// Stands for the three menu flags, of which Stage sets exactly one.
    /// </summary>
    public enum Mode { Free, Race, Challenge }

    /// <summary>
    /// Owns the host and keeps a reference to each object the start-up may switch, so a test can
    /// compare the state before and after. Disposing of the stage disposes of the host.
    /// </summary>
    sealed class Stage : IDisposable
    {
        /// <summary>
        /// Being a property initializer, this runs before the constructor's body, so the host
        /// exists before the first GameObject is made.
        /// </summary>
        public GameHost Game { get; } = new();
        public CitySceneManager City { get; }
        public GameObject Arena { get; }
        /// <summary>
        /// Indexed by the zero-based race number, while the object and field names count from one:
        /// race 10 uses Races[10], which is wired to race11Things.
        /// </summary>
        public GameObject[] Races { get; } = new GameObject[16];
        /// <summary>
        /// Indexed by challenge number. Entry 0 is wired to challengeRaceMap5, and entries 1 to 4
        /// to the maps with the same number.
        /// </summary>
        public GameObject[] Challenges { get; } = new GameObject[5];
        public GameObject Race11Object { get; }
        public GameObject[] Race13Objects { get; }
        public GameObject Dashboard { get; }
        public Button Restart { get; }

        /// <summary>
        /// The number goes only to the field of the chosen mode and the other is set to 0, so in
        /// free drive it has no effect. A test that wants a leftover number must write it after
        /// construction.
        /// </summary>
        public Stage(Mode mode, int number)
        {
            MainMenuController.isFreeDriveSelected = mode == Mode.Free;
            MainMenuController.isRacingSelected = mode == Mode.Race;
            MainMenuController.isChallengeRaceSelected = mode == Mode.Challenge;
            MainMenuController.raceNumber = mode == Mode.Race ? number : 0;
            MainMenuController.challengeRaceNumber = mode == Mode.Challenge ? number : 0;

            City = new GameObject(CityStartup.ManagerName).AddComponent<CitySceneManager>();
            // The arena, props, maps and dashboard start switched off, so finding one on after
            // Start shows that the start-up did it.
            Arena = Inactive("stuntArena", active: false);
            for (int i = 0; i < 16; i++) Races[i] = Inactive("race" + (i + 1) + "Things");
            for (int i = 0; i < 5; i++) Challenges[i] = Inactive("challenge" + i);
            // These start switched on for the opposite reason: the rule under test hides them, and
            // that can only be seen on an active object.
            Race11Object = Inactive("race11", active: true);
            Race13Objects = new[] { Inactive("race13a", active: true), Inactive("race13b", active: true) };
            Dashboard = Inactive("dashboard");
            Restart = new GameObject("resetP1Car").AddComponent<Button>();
            var c = City;
            c.stuntArenaMalzemeleri = Arena;
            c.race1Things = new GameObject?[] { Races[0] }; c.race2Things = new GameObject?[] { Races[1] };
            c.race3Things = new GameObject?[] { Races[2] }; c.race4Things = new GameObject?[] { Races[3] };
            c.race5Things = new GameObject?[] { Races[4] }; c.race6Things = new GameObject?[] { Races[5] };
            c.race7Things = new GameObject?[] { Races[6] }; c.race8Things = new GameObject?[] { Races[7] };
            c.race9Things = new GameObject?[] { Races[8] }; c.race10Things = new GameObject?[] { Races[9] };
            c.race11Things = new GameObject?[] { Races[10] }; c.race12Things = new GameObject?[] { Races[11] };
            c.race13Things = new GameObject?[] { Races[12] }; c.race14Things = new GameObject?[] { Races[13] };
            c.race15Things = new GameObject?[] { Races[14] }; c.race16Things = new GameObject?[] { Races[15] };
            c.challengeRaceMap5 = new GameObject?[] { Challenges[0] };
            c.challengeRaceMap1 = new GameObject?[] { Challenges[1] }; c.challengeRaceMap2 = new GameObject?[] { Challenges[2] };
            c.challengeRaceMap3 = new GameObject?[] { Challenges[3] }; c.challengeRaceMap4 = new GameObject?[] { Challenges[4] };
            c.deactivateThisObjectOnRace11 = Race11Object;
            c.deactivateThisObjectOnRace13 = Race13Objects;
            c.CircuitRaceDashboardContaier_P1 = Dashboard;
            c.restartCarButtons = new Button?[] { Restart };
            c.scpsCont_Race_P1 = Manager("race");
            c.scpsCont_Challenge_P1 = Manager("challenge");
            c.scpsCont_Challenge_Plane_P1 = Manager("plane");
        }

        /// <summary>
        /// Makes a bare object and sets its active state. Whatever the name suggests, passing
        /// active: true leaves it on.
        /// </summary>
        static GameObject Inactive(string name, bool active = false)
        {
            var go = new GameObject(name);
            go.SetActive(active);
            return go;
        }

        /// <summary>
        /// The component is added while the object is still active, and only then is the object
        /// switched off. A manager that is active after Start was thus switched on by the start-up.
        /// </summary>
        static SCPSManager Manager(string name)
        {
            var go = new GameObject(name);
            var m = go.AddComponent<SCPSManager>();
            go.SetActive(false);
            return m;
        }

        /// <summary>
        /// One step is enough for the controller's start-up, and the tests rely on nothing having
        /// run it earlier.
        /// </summary>
        public void Start() => Game.Step(1);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Races 2 and 5 are the one-lap cases, and the other rows expect two laps.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 1)]
    [InlineData(10, 2)]
    [InlineData(15, 2)]
    public void ARaceShowsItsPropsAndTheDashboardAndRunsItsLaps(int race, int laps)
    {
        using var s = new Stage(Mode.Race, race);
        s.Start();
        var c = s.City;
        Assert.True(c.scpsCont_Race_P1!.GameObject.ActiveSelf);
        Assert.Equal(laps, c.scpsCont_Race_P1.MaxLaps);
        Assert.False(c.scpsCont_Challenge_P1!.GameObject.ActiveSelf);
        // Goes through all sixteen prop sets, so a set shown by mistake fails as surely as a
        // missing one. For race 10 only Races[10] may be on.
        for (int i = 0; i < 16; i++) Assert.Equal(i == race, s.Races[i].ActiveSelf);
        Assert.All(s.Challenges, g => Assert.False(g.ActiveSelf));
        Assert.False(s.Arena.ActiveSelf);
        Assert.True(s.Dashboard.ActiveSelf);
        Assert.False(s.Restart.Interactable);
        Assert.Equal(5, c.racersVP_Controller.Length);
    }

    /// <summary>
    /// Each row is a race number followed by the template index of computer cars 1 to 4. Race 9,
    /// for example, must give 4, 5, 6 and 5, so a template may occur twice in one race.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 2)]
    [InlineData(1, 0, 1, 2, 1)]
    [InlineData(3, 1, 2, 3, 4)]
    [InlineData(4, 1, 2, 3, 4)]
    [InlineData(9, 4, 5, 6, 5)]
    [InlineData(13, 6, 7, 8, 9)]
    [InlineData(15, 8, 9, 8, 9)]
    public void TheRaceTemplateTableChoosesTheComputerCars(int race, int cpu1, int cpu2, int cpu3, int cpu4)
    {
        using var s = new Stage(Mode.Race, race);
        s.Start();
        Assert.Equal((cpu1, cpu2, cpu3, cpu4), (s.City.cpu1ArrayNum, s.City.cpu2ArrayNum, s.City.cpu3ArrayNum, s.City.cpu4ArrayNum));
        // One row for each race from 0 to 15. The out-of-range test below uses 16 as the first
        // number past the end and would need changing if the table grew.
        Assert.Equal(16, CitySceneManager.RaceTemplates.GetLength(0));
    }

    /// <summary>
    /// Covers one below the first row, one past the last, and a number far outside. The start-up
    /// must get through without an exception, and the lap count falls back to the usual two.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(16)]
    [InlineData(99)]
    public void ARaceNumberOutsideTheTableShowsNoPropsAndKeepsTemplateZero(int race)
    {
        using var s = new Stage(Mode.Race, race);
        s.Start();
        Assert.Equal((0, 0, 0, 0), (s.City.cpu1ArrayNum, s.City.cpu2ArrayNum, s.City.cpu3ArrayNum, s.City.cpu4ArrayNum));
        Assert.All(s.Races, g => Assert.False(g.ActiveSelf));
        Assert.Equal(2, s.City.scpsCont_Race_P1!.MaxLaps);
    }

    /// <summary>
    /// Challenge 0 is the plane one and runs on its own manager, while the others share the second
    /// manager.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    public void AChallengeShowsItsMapAndReportsNoLaps(int challenge, bool plane)
    {
        using var s = new Stage(Mode.Challenge, challenge);
        s.Start();
        var c = s.City;
        var manager = plane ? c.scpsCont_Challenge_Plane_P1! : c.scpsCont_Challenge_P1!;
        // The manager not in use is checked too, since only one of the two may be active.
        var other = plane ? c.scpsCont_Challenge_P1! : c.scpsCont_Challenge_Plane_P1!;
        Assert.True(manager.GameObject.ActiveSelf);
        Assert.Equal(0, manager.MaxLaps);
        Assert.False(other.GameObject.ActiveSelf);
        Assert.False(c.scpsCont_Race_P1!.GameObject.ActiveSelf);
        Assert.Equal(plane, c.isItPlaneRace);
        for (int i = 0; i < 5; i++) Assert.Equal(i == challenge, s.Challenges[i].ActiveSelf);
        Assert.False(s.Arena.ActiveSelf);
        Assert.True(s.Dashboard.ActiveSelf);
        Assert.Single(c.racersVP_Controller);
    }

    /// <summary>
    /// Race 12 is the control row: it matches neither rule, so all the objects must stay on.
    /// </summary>
    [Theory]
    [InlineData(Mode.Free, 10)]
    [InlineData(Mode.Race, 10)]
    [InlineData(Mode.Challenge, 10)]
    [InlineData(Mode.Free, 13)]
    [InlineData(Mode.Race, 13)]
    [InlineData(Mode.Challenge, 13)]
    [InlineData(Mode.Race, 12)]
    public void RacesTenAndThirteenHideTheirObjectsInAnyMode(Mode mode, int race)
    {
        // The stage is built with 0 and the race number written afterwards, because the
        // constructor would have cleared it in free drive and in a challenge.
        using var s = new Stage(mode, 0);
        MainMenuController.raceNumber = race; // left over from the last race, whatever the mode now
        s.Start();
        // The two rules are independent. Race 10 hides Race11Object and leaves the Race13Objects
        // on, and race 13 does the reverse.
        Assert.Equal(race != 10, s.Race11Object.ActiveSelf);
        Assert.All(s.Race13Objects, g => Assert.Equal(race != 13, g.ActiveSelf));
    }

    /// <summary>
    /// The dashboard, restart button and race manager must keep the state the stage gave them,
    /// which shows that the race layout is skipped in this mode.
    /// </summary>
    [Fact]
    public void FreeDriveSwitchesTheArenaOnAndLeavesTheRaceLayoutAlone()
    {
        using var s = new Stage(Mode.Free, 0);
        s.Start();
        Assert.True(s.Arena.ActiveSelf);
        Assert.False(s.Dashboard.ActiveSelf);
        Assert.True(s.Restart.Interactable);
        Assert.False(s.City.scpsCont_Race_P1!.GameObject.ActiveSelf);
        Assert.Single(s.City.racersVP_Controller);
    }

    /// <summary>
    /// Each value is first set to something other than its reset value, so an untouched one is
    /// noticed. The ring counter and currentPos_p1 must come through as 3 and 2.
    /// </summary>
    [Fact]
    public void TheStartUpResetsTheCityFlagsButNotTheRingCombo()
    {
        using var s = new Stage(Mode.Free, 0);
        CitySceneManager.isGamePaused = true;
        CitySceneManager.isRaceContinueButtonClicked = true;
        CitySceneManager.isChallengeContinueButtonClicked = true;
        CitySceneManager.isPlayer1CarHit = 7;
        CitySceneManager.jumpRampOrangeRingCounter = 3;
        CitySceneManager.currentPos_p1 = 2f;
        s.City.activateExternalKeys = true;
        s.City.earnedMoneyFromCirclesFloat = 900f;
        AudioListener.Paused = true;
        AudioListener.Volume = 0f;
        s.Start();
        Assert.False(CitySceneManager.isGamePaused);
        Assert.False(CitySceneManager.isRaceContinueButtonClicked);
        Assert.False(CitySceneManager.isChallengeContinueButtonClicked);
        Assert.Equal(0, CitySceneManager.isPlayer1CarHit);
        Assert.Equal(3, CitySceneManager.jumpRampOrangeRingCounter);
        Assert.Equal(2f, CitySceneManager.currentPos_p1);
        Assert.False(s.City.activateExternalKeys);
        Assert.Equal(0f, s.City.earnedMoneyFromCirclesFloat);
        Assert.False(AudioListener.Paused);
        Assert.Equal(1f, AudioListener.Volume);
    }

    /// <summary>
    /// A stored 0 means sound on and 1 means muted. The null rows stand for a value that is
    /// neither, here 7, for which nothing may change.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(7, 7, null, null)]
    public void TheStoredSwitchesMuteTheMusicAndTheOtherSounds(int music, int sound, bool? musicMuted, bool? soundMuted)
    {
        using var s = new Stage(Mode.Free, 0);
        SettingsStore.SetInt(SettingsKeys.MusicOnOFF, music);
        SettingsStore.SetInt(SettingsKeys.soundOnOFF, sound);
        // The music source is told apart by its object's name alone. A source under another name,
        // such as the horn, belongs in allOtherAudios and follows the sound switch.
        var player = new GameObject(CitySceneManager.MusicObjectName).AddComponent<AudioSource>();
        var horn = new GameObject("Horn").AddComponent<AudioSource>();
        var buttons = new UiRect[4];
        for (int i = 0; i < 4; i++) buttons[i] = new GameObject("switch" + i).AddComponent<UiRect>();
        (s.City.musicONButton, s.City.musicOFFButton, s.City.soundONButton, s.City.soundOFFButton) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        s.Start();

        // With null the expected value becomes false, the state in which the source was created.
        Assert.Equal(musicMuted ?? false, player.Mute);
        Assert.Equal(soundMuted ?? false, horn.Mute);
        Assert.Contains(horn, s.City.allOtherAudios);
        Assert.DoesNotContain(player, s.City.allOtherAudios);
        // Exactly one button of each pair shows; an unknown value leaves them as the scene had them (all on).
        Assert.Equal(musicMuted is not true, buttons[0].GameObject.ActiveSelf);
        // The "is not" patterns also hold for null, so an unknown value expects both buttons on.
        // For music = 1, musicMuted is true: the ON button must be hidden and this OFF button
        // shown.
        Assert.Equal(musicMuted is not false, buttons[1].GameObject.ActiveSelf);
        Assert.Equal(soundMuted is not true, buttons[2].GameObject.ActiveSelf);
        Assert.Equal(soundMuted is not false, buttons[3].GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCashLabelsShowTheCashRoundedWithoutGrouping()
    {
        using var s = new Stage(Mode.Free, 0);
        var labels = new[] { new GameObject("a").AddComponent<Label>(), new GameObject("b").AddComponent<Label>() };
        s.City.playerCashText = labels;
        // The fraction tells rounding from truncation, which would give 1234567, and the size
        // would bring out any group separators.
        MainMenuController.playerCash = 1234567.6f;
        s.Start();
        Assert.All(labels, l => Assert.Equal("1234568", l.Text));
    }
}
