using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// The city's play layer on top of the start-up: the controller's sounds and prize tables, its screens
/// (pause menu, effects, offers, result screens, loading screen) and every city button bound to the one
/// click handler with its hover sound.
/// </summary>
public static class CityPlay
{
    public const string AudioName = "CityInterfaceAudio";
    public const string HoverAudioName = "CityHoverAudio";

    /// <summary>Prize of each race (by race number) and of each challenge (by challenge number).</summary>
    public static readonly float[] RacePrizes = { 5000, 6000, 7000, 8000, 9000, 10000, 12000, 14000, 16000, 18000, 20000, 22500, 25000, 27500, 30000, 35000 };
    public static readonly float[] ChallengePrizes = { 10000, 12500, 15000, 17500, 20000 };

    /// <summary>The launch after ten blast hits: enough to throw a car of 1.5 t about 6 m/s up and forward.</summary>
    public const float LaunchForce = 75000f;

    public static void Build(CitySceneManager city)
    {
        Sounds(city);
        city.normalRaceRewards = (float[])RacePrizes.Clone();
        city.challengeRaceRewards = (float[])ChallengePrizes.Clone();
        city.explosionForce = LaunchForce;
        city.explosionObject_P1 = PickupModels.Blast();

        CityPlayScreens.Build(city);
        BindButtons(city);
    }

    static void Sounds(CitySceneManager city)
    {
        var audio = new GameObject(AudioName);
        city.audioOne = audio.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.SpatialBlend = 0f; });
        var hover = new GameObject(HoverAudioName);
        city.buttonHoverAudioSource = hover.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.SpatialBlend = 0f; s.Volume = 0.6f; });

        city.buttonClickSound = SoundLibrary.Get(SoundNames.UiClick);
        city.menuDitSound = SoundLibrary.Get(SoundNames.UiHover);
        city.paraKazanmaSesi = SoundLibrary.Get(SoundNames.CashEarned);
        city.earnedSound = SoundLibrary.Get(SoundNames.CashEarned);
        city.paraSaymaSesi = SoundLibrary.Get(SoundNames.CashTick);
        city.camFlashSound = SoundLibrary.Get(SoundNames.CameraFlash);
        city.respawnSound = SoundLibrary.Get(SoundNames.RespawnWhoosh);
        city.ringAudioClips = SoundLibrary.RingChimes();
    }

    /// <summary>Every button whose name the city's click handler knows clicks through it and plays the hover sound.</summary>
    static void BindButtons(CitySceneManager city)
    {
        var known = new HashSet<string>(StringComparer.Ordinal)
        {
            CityButtonNames.pauseButton, CityButtonNames.resumeButton, CityButtonNames.mainMenuButton, CityButtonNames.restartButton,
            CityButtonNames.continueButton, CityButtonNames.continueButtonWatchEarnDouble, CityButtonNames.continueButtonLose_2P,
            CityButtonNames.yesWatchAdsGainExtraTime, CityButtonNames.noJustBringFailedScreen, CityButtonNames.yesWatchAdsEarnGroupCoin,
            CityButtonNames.noCloseCoinGroupPermissionWindow, CityButtonNames.closeControlScreen, CityButtonNames.switchP1Camera,
            CityButtonNames.resetP1Car, CityButtonNames.musicON, CityButtonNames.musicOFF, CityButtonNames.soundON, CityButtonNames.soundOFF,
        };
        foreach (var button in Objects.FindAll<Button>(includeInactive: true))
        {
            if (!known.Contains(button.Name) || button.GetComponent<ButtonSoundHandler>() != null) continue;
            button.Clicked.Add(city.OnClickButton);
            button.GameObject.AddComponent<ButtonSoundHandler>(h => h.citySceneManager = city);
        }
    }
}
