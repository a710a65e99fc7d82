/*
 * Boots the game from its Init scene into the city, with fake advertising and consent services,
 * and compares what stands there with the city layout. The test steps until the city is the active
 * scene, then counts pickups, zones and walls against the anchors of each kind in
 * CityLayout.Default. It goes on to check where the pickups hang in the scene tree and which
 * screens and buttons are wired, and ends by requiring that the run logged no unhandled error.
 */
using RampCity.Engine;
using RampCity.Game.CityData;
using RampCity.Game.CityWorld;
using RampCity.Game.Services;
using RampCity.Game.Tests.Ads;

namespace RampCity.Game.Tests.FreeDrive;

/// <summary>The real city carries the free-drive pickups, zones and screens at its places.</summary>
public class CityContentTests
{
    [Fact]
    public void The_city_places_its_pickups_zones_and_screens()
    {
        using var g = new GameHost();
        // The services, the answered privacy question and the scene to enter are set before Init
        // loads, so the boot runs through to the city without a person to tap anything.
        AdsServices.Sdk = new FakeAdsSdk();
        AdsServices.Consent = new FakeConsentService { CanRequestAds = true, Status = ConsentStatus.NotRequired };
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        DevLaunch.SceneAfterInit = GameScenes.City;
        g.Host.LoadScene(GameScenes.Init);
        Assert.True(g.StepUntil(() => Scenes.ActiveName == GameScenes.City, 60));
        g.Step(3);

        var layout = CityLayout.Default;
        var city = Objects.FindFirst<CitySceneManager>()!;
        // Expected counts come from the layout's own anchors, so adding an anchor there moves the
        // expectation with it. Inactive objects are counted too.
        Assert.Equal(layout.AnchorsOfKind(AnchorKind.Coin).Count, Objects.FindAll<cashScript>(includeInactive: true).Length);
        Assert.Equal(layout.AnchorsOfKind(AnchorKind.GoldenRing).Count, Objects.FindAll<CircleScript>(includeInactive: true).Length);
        Assert.Equal(layout.AnchorsOfKind(AnchorKind.DownForceZone).Count, Objects.FindAll<DownForceArea>(includeInactive: true).Length);
        Assert.All(Objects.FindAll<DownForceArea>(true), d => Assert.True(d.targetDownForce > 0f && d.CompareTag(airControl.DownForceTag)));

        // Each pickup sits in the world's place for it; the stunt arena's go with the arena.
        var arena = city.stuntArenaMalzemeleri!;
        Assert.All(Objects.FindAll<CircleScript>(true), r => Assert.True(r.Transform.IsChildOf(arena.Transform)));
        Assert.Contains(Objects.FindAll<cashScript>(true), c => c.Transform.Parent!.Name.StartsWith("CoinSpot", StringComparison.Ordinal));

        // The coin group holds its coins, so paying it takes them away with its trigger.
        var group = Array.Find(Objects.FindAll<BoxCollider>(true), c => c.CompareTag(airControl.CoinGroupTag))!.GameObject;
        // The coins are descendants of the tagged trigger's object, so switching that one object
        // off hides the twelve with it.
        Assert.Equal(12, group.GetComponentsInChildren<cashScript>(true).Length);

        var floor = Objects.FindFirst<challengeGroundDetector>(true)!;
        Assert.False(floor.CompareTag(airControl.WallTag));
        Assert.Equal(CityLayers.Triggers, floor.GameObject.Layer);
        // A box counts as a wall here when it has both the wall tag and a trigger collider; solid
        // boxes with the tag are left out.
        Assert.Equal(layout.AnchorsOfKind(AnchorKind.Wall).Count, Array.FindAll(Objects.FindAll<BoxCollider>(true), c => c.CompareTag(airControl.WallTag) && c.IsTrigger).Length);
        Assert.NotNull(Objects.FindFirst<deactivateStuntArenaArrow>(true));

        // The screens and the buttons the click handler serves.
        Assert.Equal(3, city.loadingScreens.Length);
        Assert.NotNull(city.fadeImage);
        Assert.Equal(3, city.resultScreenButtons.Length);
        Assert.Equal(city.rewardedAdsButtons, MyAdsManager.Instance!.rewardedAdsButtons);
        // The search includes inactive buttons, since most menus start closed, and a name shared
        // by several buttons has each of them checked.
        foreach (var name in new[] { CityButtonNames.pauseButton, CityButtonNames.resumeButton, CityButtonNames.restartButton, CityButtonNames.mainMenuButton,
            CityButtonNames.resetP1Car, CityButtonNames.musicON, CityButtonNames.soundOFF, CityButtonNames.continueButtonWatchEarnDouble })
            Assert.All(Array.FindAll(Objects.FindAll<Button>(true), b => b.Name == name), b => Assert.NotNull(b.GetComponent<ButtonSoundHandler>()));
        Assert.Equal(0, Log.UnhandledErrors);
    }
}
