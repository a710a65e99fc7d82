using System.Numerics;
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Game;

/// <summary>
/// What the city needs beyond its world to start a mode: the city controller with every scene reference its
/// start-up reads, the three position managers, the cameras, the interface, the fades, the car templates,
/// the spawn points and each track's starting grid. The world's own groups (the stunt arena, the race prop
/// groups, the per-race objects) are found by name; a place the world does not provide is made here from
/// the layout data.
/// </summary>
public static class CityStartup
{
    public const string ManagerName = "CitySceneManager";
    public const string RacePositionsName = "scpsCont_Race_P1";
    public const string ChallengePositionsName = "scpsCont_Challenge_P1";
    public const string PlanePositionsName = "scpsCont_Challenge_Plane_P1";
    public const string SpawnPointsName = "lastKnownPos";
    public const string RespawnPointsName = "spawnPoints_P1";
    public const string GridName = "RaceStartingPositions";
    public const string PostVolumeName = "CityPostVolume";
    public const string FadeCanvasName = "FadeCanvas";
    public const string FadeImageName = "fadeImage";
    public const string FaderImageName = "FaderImage";

    /// <summary>Whether the menu (or the development entry) chose a mode for the city.</summary>
    public static bool ModeChosen =>
        MainMenuController.isFreeDriveSelected || MainMenuController.isRacingSelected || MainMenuController.isChallengeRaceSelected;

    /// <summary>Builds everything and hands the references to the city controller; returns it.</summary>
    public static CitySceneManager Build(CityLayout layout, CityCameras.Layers layers)
    {
        var go = new GameObject(ManagerName);
        var city = go.AddComponent<CitySceneManager>();

        city.selectableVehicles = Templates(CarTemplates.PlayerTemplate);
        city.selectableVehicles_aiRacer = Templates(CarTemplates.ComputerTemplate);
        city.lastKnownPos = Points(SpawnPointsName, layout.LastKnownPos);
        city.spawnPoints_P1 = Points(RespawnPointsName, layout.SpawnPoints_P1);
        TrackGroups(city, layout);
        WorldGroups(city);

        city.scpsCont_Race_P1 = PositionManager(RacePositionsName);
        city.scpsCont_Challenge_P1 = PositionManager(ChallengePositionsName);
        city.scpsCont_Challenge_Plane_P1 = PositionManager(PlanePositionsName);

        // Free drive opens with the intro flight; races and challenges with the player camera (the plane
        // challenge's fly-in borrows the intro camera later). With no mode there is no car to look at.
        var start = MainMenuController.isFreeDriveSelected ? CityCameras.Start.Intro
            : ModeChosen ? CityCameras.Start.Player : CityCameras.Start.None;
        var rig = CityCameras.Build(city, layers, start);
        city.player1Camera = rig.PlayerEngineCamera;
        city.player1AnimationCamera = rig.IntroCamera;

        BuildHud(city, rig.MiniMapPicture);

        city.postVolumeP1 = PostVolume();
        Fades();
        return city;
    }

    /// <summary>The city's interface with the touch controls in it, handed to the controller.</summary>
    public static CityHud.Parts BuildHud(CitySceneManager city, RenderTexture miniMapPicture)
    {
        var hud = CityHud.Build(miniMapPicture);
        city.P1_ModeCanvas = hud.Canvas;
        city.playerCashText = new Label?[] { hud.CashLabel };
        city.CircuitRaceDashboardContaier_P1 = hud.Dashboard;
        // The touch controls and the speed cluster. The camera and light buttons sit left of the mini-map; the
        // chase camera keeps the car low in the middle of the screen, so the cluster moves above the pedals.
        CarHudBuilder.Build(hud.Controls.Transform, topRightInset: CityHud.MiniMapSize + 24f, clusterAbovePedals: true);
        city.mobileControlScreen = hud.Controls;
        city.restartCarButtons = new Button?[] { hud.RestartButton };
        city.musicONButton = hud.MusicOn;
        city.musicOFFButton = hud.MusicOff;
        city.soundONButton = hud.SoundOn;
        city.soundOFFButton = hud.SoundOff;
        return hud;
    }

    static VP_CarController?[] Templates(Func<int, GameObject> template)
    {
        var list = new VP_CarController?[CarTemplates.PlayerCount];
        for (int i = 0; i < list.Length; i++) list[i] = template(i).GetComponent<VP_CarController>();
        return list;
    }

    /// <summary>The world's container of that name, or a new one with a point per pose of the layout.</summary>
    static Transform?[] Points(string name, IReadOnlyList<Pose> poses)
    {
        var container = Objects.FindIncludingInactive(name);
        if (container == null)
        {
            container = new GameObject(name);
            for (int i = 0; i < poses.Count; i++)
            {
                var p = new GameObject(name + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), container.Transform);
                p.Transform.SetPositionAndRotation(poses[i].Position + new Vector3(0f, 0.6f, 0f), poses[i].Rotation);
            }
        }
        var children = container.Transform.Children;
        var points = new Transform?[children.Count];
        for (int i = 0; i < points.Length; i++) points[i] = children[i];
        return points;
    }

    /// <summary>
    /// Each track's prop group (race1Things .. race16Things, challengeRaceMap1 .. challengeRaceMap5), off until
    /// its race is chosen, with the track's starting grid in it.
    /// </summary>
    static void TrackGroups(CitySceneManager city, CityLayout layout)
    {
        foreach (var track in layout.Tracks)
        {
            var group = Objects.FindIncludingInactive(track.PropGroup) ?? new GameObject(track.PropGroup);
            if (group.GetComponentInChildren<RaceStartingPositions>(includeInactive: true) == null) Grid(group.Transform, track);
            group.SetActive(false);
            var things = new GameObject?[] { group };
            if (track.Kind == TrackKind.Race)
            {
                switch (track.Number)
                {
                    case 0: city.race1Things = things; break;
                    case 1: city.race2Things = things; break;
                    case 2: city.race3Things = things; break;
                    case 3: city.race4Things = things; break;
                    case 4: city.race5Things = things; break;
                    case 5: city.race6Things = things; break;
                    case 6: city.race7Things = things; break;
                    case 7: city.race8Things = things; break;
                    case 8: city.race9Things = things; break;
                    case 9: city.race10Things = things; break;
                    case 10: city.race11Things = things; break;
                    case 11: city.race12Things = things; break;
                    case 12: city.race13Things = things; break;
                    case 13: city.race14Things = things; break;
                    case 14: city.race15Things = things; break;
                    case 15: city.race16Things = things; break;
                }
            }
            else
            {
                switch (track.Number)
                {
                    case 0: city.challengeRaceMap5 = things; break;
                    case 1: city.challengeRaceMap1 = things; break;
                    case 2: city.challengeRaceMap2 = things; break;
                    case 3: city.challengeRaceMap3 = things; break;
                    case 4: city.challengeRaceMap4 = things; break;
                }
            }
        }
    }

    static void Grid(Transform group, TrackDef track)
    {
        var grid = new GameObject(GridName, group);
        var places = new Transform?[track.Grid.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var p = new GameObject("GridPlace_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), grid.Transform);
            p.Transform.SetPositionAndRotation(track.Grid[i].Position + new Vector3(0f, 0.6f, 0f), track.Grid[i].Rotation);
            places[i] = p.Transform;
        }
        grid.AddComponent<RaceStartingPositions>(r => r.raceStartingPos = places);
    }

    /// <summary>The world's mode groups: the stunt arena, the street props off during races, the race-10 and race-13 objects.</summary>
    static void WorldGroups(CitySceneManager city)
    {
        city.stuntArenaMalzemeleri = Objects.FindIncludingInactive(AnchorGroups.StuntArena);
        var offDuringRaces = Objects.FindIncludingInactive(AnchorGroups.OffDuringRaces);
        if (offDuringRaces != null) city.deactivateTheseObjectsDuringRaces = new GameObject?[] { offDuringRaces };
        city.deactivateThisObjectOnRace11 = Objects.FindIncludingInactive(AnchorGroups.HiddenOnRace11);
        var race13 = Objects.FindIncludingInactive(AnchorGroups.HiddenOnRace13);
        if (race13 != null)
        {
            var children = race13.Transform.Children;
            var list = new GameObject?[children.Count];
            for (int i = 0; i < list.Length; i++) list[i] = children[i].GameObject;
            city.deactivateThisObjectOnRace13 = list;
        }
    }

    static SCPSManager PositionManager(string name)
    {
        var go = new GameObject(name);
        var manager = go.AddComponent<SCPSManager>();
        go.SetActive(false);
        return manager;
    }

    /// <summary>The world's post-processing volume (it holds the glitch and the colour grade), or one made here.</summary>
    static PostVolume PostVolume()
    {
        var volume = Objects.FindIncludingInactive(PostVolumeName)?.GetComponent<PostVolume>();
        if (volume != null) return volume;
        volume = new GameObject(PostVolumeName).AddComponent<PostVolume>();
        var grade = volume.Profile.Add<ColorAdjustments>();
        grade.Saturation = 10f;
        grade.Contrast = 6f;
        volume.Profile.Add<Vignette>().Intensity = 0.24f;
        volume.Profile.Add<Glitch>();
        return volume;
    }

    /// <summary>The loading screen's fade picture (off until the city is left) and the level fader (clear).</summary>
    static void Fades()
    {
        var canvas = UiBuild.Canvas(FadeCanvasName, 900);
        var fade = UiBuild.Fill(canvas.Transform, FadeImageName).GameObject.AddComponent<Image>();
        fade.Color = UiTheme.BackdropBottom.WithAlpha(0f); // clear: switched on it fades in
        fade.GameObject.AddComponent<FadeScreenControl>(f => f.thisImage = fade);
        fade.GameObject.SetActive(false);

        var faderImage = UiBuild.Fill(canvas.Transform, FaderImageName).GameObject.AddComponent<Image>();
        faderImage.Color = Color.Black.WithAlpha(0f);
        faderImage.GameObject.SetActive(false);
        canvas.GameObject.AddComponent<Fader>(f => f.FadingCanvas = faderImage);
    }
}
