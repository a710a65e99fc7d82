/*
 * Checks which music clip plays, how loudly and in which scene, and that a single music player
 * survives scene loads. Player builds a musicController with its source and marker clips; tests
 * then set the scene name and the static mode flags by hand, or load scenes and let the player
 * follow. Settings and the instance are static, so a GameHost is created first.
 */
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game.Tests.Boot;

public class MusicPlayerTests
{
    /// <summary>
    /// Three silent clips of 0.1 s each; only their identity and name matter to the tests.
    /// </summary>
    static readonly AudioClip Menu = new("menu", new float[4800], 1, 48000);
    static readonly AudioClip Race = new("race", new float[4800], 1, 48000);
    static readonly AudioClip Other = new("other", new float[4800], 1, 48000);

    static musicController Player(string name = musicController.ObjectName)
    {
        var go = new GameObject(name);
        // The source is added before the controller, so that it is there when the controller wakes
        // and audioOne can refer to it.
        go.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.Loop = true; });
        return go.AddComponent<musicController>(m => { m.mainMenuMusic = Menu; m.racingMusic = Race; });
    }

    /// <summary>
    /// A stored 1 means music off. The garage ignores it and plays at 0.15 either way, whereas
    /// racing modes in the city drop to volume 0 but keep playing. Free mode in the city stops the
    /// source without changing its clip, and the Init scene leaves everything alone.
    /// </summary>
    public static TheoryData<string, string, int, string?, float, bool> MusicCases => new()
    {
        // scene, mode, "MusicOnOFF", clip, volume, playing
        { GameScenes.Garage, "free", 1, "menu", 0.15f, true },
        { GameScenes.Garage, "race", 0, "menu", 0.15f, true },
        { GameScenes.City, "free", 0, "other", 0.5f, false },
        { GameScenes.City, "race", 0, "race", 0.13f, true },
        { GameScenes.City, "race", 1, "race", 0f, true },
        { GameScenes.City, "challenge", 0, "race", 0.17f, true },
        { GameScenes.City, "challenge", 1, "race", 0f, true },
        { GameScenes.Init, "race", 0, "other", 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(MusicCases))]
    public void The_music_follows_the_scene_and_the_mode(string scene, string mode, int musicOff, string? clip, float volume, bool playing)
    {
        using var host = new GameHost();
        var player = Player();
        var source = player.audioOne!;
        // A foreign clip at 0.5, already playing, is the starting point, so "other" with 0.5 in a
        // row means that the clip and the volume were not touched.
        source.Clip = Other;
        source.Play();
        source.Volume = 0.5f;
        SettingsStore.SetInt(SettingsKeys.MusicOnOFF, musicOff);
        MainMenuController.isRacingSelected = mode == "race";
        MainMenuController.isChallengeRaceSelected = mode == "challenge";
        player.currentLevelName = scene;

        player.changeMusicVolume();

        Assert.Equal(clip, source.Clip?.Name);
        Assert.Equal(volume, source.Volume, 4);
        Assert.Equal(playing, source.IsPlaying);
    }

    /// <summary>
    /// Two loads in a row show that the name is updated after later loads too, which also requires
    /// the player to outlive the scene change.
    /// </summary>
    [Fact]
    public void The_scene_name_is_taken_after_every_load()
    {
        using var host = new GameHost();
        Scenes.Register(85, "Music A", () => { });
        Scenes.Register(86, "Music B", () => { });
        var player = Player();
        Scenes.Load("Music A");
        host.Step();
        Assert.Equal("Music A", player.currentLevelName);
        Scenes.Load("Music B");
        host.Step();
        Assert.Equal("Music B", player.currentLevelName);
    }

    [Fact]
    public void The_fade_out_is_an_out_quad_over_0_3_s_of_game_time_and_the_clip_keeps_playing()
    {
        using var host = new GameHost();
        var player = Player();
        player.currentLevelName = GameScenes.Garage;
        player.changeMusicVolume();
        var source = player.audioOne!;

        player.stopTheSoundWithFade();
        host.Step(9); // 0.15 s
        // Half of the 0.3 s gives an out-quad progress of 1 - 0.5 x 0.5 = 0.75, so a quarter of
        // 0.15 is left: 0.0375.
        Assert.Equal(0.0375f, source.Volume, 4);
        host.Step(9);
        Assert.Equal(0f, source.Volume);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_second_music_player_destroys_itself_and_the_first_stays_the_instance()
    {
        using var host = new GameHost();
        var first = Player();
        var second = Player();
        // The duplicate is gone after one step; the first player is persistent and so still
        // follows the scene load below.
        host.Step();
        Assert.False(second.Alive());
        Assert.Same(first, musicController._instance);
        Assert.Single(Objects.FindAll<musicController>());
        Assert.True(first.GameObject.IsPersistent);

        Scenes.Register(85, "Music A", () => { });
        Scenes.Load("Music A");
        host.Step();
        Assert.Equal("Music A", first.currentLevelName);
        Assert.Same(first, musicController._instance);
    }

    [Fact]
    public void The_boot_scene_player_carries_both_loops_and_plays_the_menu_music_in_the_garage()
    {
        using var host = new GameHost();
        // With the terms already answered, the boot scene moves on to the garage within the three
        // steps.
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        host.Host.LoadScene(GameScenes.Init);
        host.Step(3);
        var player = musicController._instance!;
        Assert.Same(SoundLibrary.MainMenuMusic, player.mainMenuMusic);
        Assert.Same(SoundLibrary.RacingMusic, player.racingMusic);
        Assert.Equal(GameScenes.Garage, player.currentLevelName);
        Assert.Same(player.mainMenuMusic, player.audioOne!.Clip);
        Assert.True(player.audioOne.IsPlaying && player.audioOne.Loop);
        Assert.Equal(0.15f, player.audioOne.Volume);
    }
}
