using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Services;
using RampCity.Game.Tests.Ads;

namespace RampCity.Game.Tests.FreeDrive;

/// <summary>
/// A small "demo scene" for the city's play rules: the flat test track as ground, the city controller with
/// its real start-up, play screens and buttons, three respawn points and whatever the test adds
/// (<see cref="Content"/>). The run boots through "Init" with the fake advertising service, so the advert
/// hub, the facade and the advert layer are the real ones; the terms question counts as answered.
/// </summary>
sealed class PlayWorld : IDisposable
{
    /// <summary>The respawn points: behind the start facing east, ahead of it facing north, and a twin of the second.</summary>
    public static readonly (Vector3 Position, float Yaw)[] Respawns =
    {
        (new Vector3(0f, 0.6f, -40f), 90f),
        (new Vector3(0f, 0.6f, 60f), 0f),
        (new Vector3(0f, 0.6f, 60f), 180f),
    };

    /// <summary>Extra scene content the next world builds (cleared when it has).</summary>
    public static Action<CitySceneManager>? Content;

    /// <summary>A 60 s silent clip: its one-shots stay counted on the source for the whole of a test.</summary>
    public static readonly AudioClip LongClip = new("test long", new float[48000 * 60], 1, 48000);

    public GameHost Game { get; }
    public FakeAdsSdk Sdk { get; } = new();

    public PlayWorld(DevMode mode = DevMode.Free, int number = 0, float cash = 25000f, Action<CitySceneManager>? content = null, bool ads = true)
    {
        Game = new GameHost();
        Content = content;
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        SettingsStore.SetFloat(SettingsKeys.playerCash, cash);
        AdsServices.Sdk = Sdk;
        AdsServices.Consent = new FakeConsentService { CanRequestAds = true, Status = ConsentStatus.NotRequired };
        Scenes.Register(GameScenes.CityIndex, GameScenes.City, Build);
        DevLaunch.SceneAfterInit = GameScenes.City;
        DevLaunch.Mode = mode;
        DevLaunch.TrackNumber = number;
        if (ads) Game.Host.LoadScene(GameScenes.Init);
        else
        {
            DevCityEntry.ApplyOnce();
            Game.Host.LoadScene(GameScenes.City);
        }
        Assert.True(Game.StepUntil(() => Scenes.ActiveName == GameScenes.City && City != null && Car != null, 120), "the city did not start with a car");
        Game.Step(2);
        City.activateExternalKeys = true;
    }

    public CitySceneManager City => Objects.FindFirst<CitySceneManager>()!;
    public VP_CarController? Car => City?.racersVP_Controller is { Length: > 0 } cars ? cars[0] : null;
    public airControl Air => Car!.GetComponent<airControl>()!;
    public Rigidbody Body => Car!.rigid!;
    public MyAdsManager Hub => MyAdsManager.Instance!;

    public void Step(int frames = 1) => Game.Step(frames);
    public void StepSeconds(float s) => Game.StepSeconds(s);
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000) => Game.StepUntil(condition, maxFrames);

    /// <summary>Frames of one physics step each (50 frames a second), so hooks can be counted step by step.</summary>
    public void PhysicsSteps(int steps) => Game.Host.Step(steps, Time.FixedDeltaTime);

    public static Button ButtonNamed(string name) =>
        Array.Find(Objects.FindAll<Button>(includeInactive: true), b => b.Name == name) ?? throw new InvalidOperationException($"no button {name}");

    public static GameObject Named(string name) => Objects.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");

    /// <summary>The respawn sounds played so far (the city's one-shot source plays only the long test clip).</summary>
    public int RespawnSounds => City.audioOne!.ActiveOneShots;

    /// <summary>The interface sounds are silenced so that the one-shot count is the respawn sounds alone.</summary>
    public void CountRespawnSounds()
    {
        var c = City;
        c.buttonClickSound = c.paraKazanmaSesi = c.paraSaymaSesi = c.earnedSound = c.camFlashSound = null;
        for (int i = 0; i < c.ringAudioClips.Length; i++) c.ringAudioClips[i] = null;
        c.respawnSound = LongClip;
        c.audioOne!.Stop();
    }

    static void Build()
    {
        DevCityEntry.ApplyOnce();
        DriveTestTrack.BuildColliders();
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<RampCity.Engine.Camera>();

        var city = new GameObject(CityStartup.ManagerName).AddComponent<CitySceneManager>();
        var templates = new VP_CarController?[CarTemplates.PlayerCount];
        templates[0] = CarTemplates.PlayerTemplate(0).GetComponent<VP_CarController>();
        city.selectableVehicles = templates;
        city.lastKnownPos = new Transform?[] { Point("lastKnownPos_0", DriveTestTrack.Start + new Vector3(0f, 0.6f, 0f), 0f) };
        var respawns = new Transform?[Respawns.Length];
        for (int i = 0; i < respawns.Length; i++) respawns[i] = Point("spawnPoints_P1_" + i, Respawns[i].Position, Respawns[i].Yaw);
        city.spawnPoints_P1 = respawns;

        // A grid for races and challenges: the player's slot is element 4 in a race, 0 in a challenge.
        var grid = new Transform?[5];
        for (int i = 0; i < grid.Length; i++) grid[i] = Point("GridPlace_" + i, DriveTestTrack.Start + new Vector3(-6f + 3f * i, 0.6f, 0f), 0f);
        new GameObject(CityStartup.GridName).AddComponent<RaceStartingPositions>(r => r.raceStartingPos = MainMenuController.isChallengeRaceSelected
            ? new[] { grid[4] } : grid);
        var computer = new VP_CarController?[CarTemplates.PlayerCount];
        for (int i = 0; i < computer.Length; i++) computer[i] = CarTemplates.ComputerTemplate(i).GetComponent<VP_CarController>();
        city.selectableVehicles_aiRacer = computer;
        city.scpsCont_Race_P1 = Manager("scpsCont_Race_P1");
        city.scpsCont_Challenge_P1 = Manager("scpsCont_Challenge_P1");
        city.scpsCont_Challenge_Plane_P1 = Manager("scpsCont_Challenge_Plane_P1");

        // The start-up's interface: cash label, respawn button, touch controls, pause menu with its switches.
        CityStartup.BuildHud(city, new RenderTexture(64, 64, "mini map"));
        city.postVolumeP1 = new GameObject(CityStartup.PostVolumeName).AddComponent<PostVolume>(v =>
        {
            v.Profile.Add<ColorAdjustments>();
            v.Profile.Add<Glitch>();
        });
        CityPlay.Build(city);

        var content = Content;
        content?.Invoke(city);
    }

    static Transform Point(string name, Vector3 position, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        return go.Transform;
    }

    static SCPSManager Manager(string name)
    {
        var go = new GameObject(name);
        var m = go.AddComponent<SCPSManager>();
        go.SetActive(false);
        return m;
    }

    public void Dispose()
    {
        Content = null;
        Input.ReleaseAll();
        Game.Dispose();
    }
}
