using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The music player on the persistent object "MainMenuMusic": the first copy stays for the whole run, later
/// copies destroy themselves. It picks the menu or the race music for the scene and mode when asked
/// (<see cref="changeMusicVolume"/>) and fades it out when the player leaves the menu.
/// </summary>
public sealed class musicController : Script
{
    public const string ObjectName = "MainMenuMusic";
    public const float MenuVolume = 0.15f;
    public const float RaceVolume = 0.13f;
    public const float ChallengeVolume = 0.17f;
    public const float FadeOutSeconds = 0.3f;

    public AudioClip? mainMenuMusic;
    public AudioClip? racingMusic;
    public AudioSource? audioOne;
    /// <summary>The active scene's name after each scene load.</summary>
    public string currentLevelName = "";

    /// <summary>The one live music player. Callers that may run before it exists test it first.</summary>
    public static musicController? _instance;

    bool subscribed;

    internal static void ResetStatics() => _instance = null;

    protected override void OnCreated()
    {
        audioOne = GetComponent<AudioSource>();
        Objects.KeepAcrossLoads(GameObject);
        if (_instance.Alive())
        {
            Objects.Destroy(GameObject);
            return;
        }
        _instance = this;
        currentLevelName = Scenes.ActiveName;
        Scenes.Loaded += OnSceneLoaded;
        subscribed = true;
    }

    void OnSceneLoaded(SceneInfo scene) => currentLevelName = scene.Name;

    /// <summary>Plays the music for the current scene and mode: menu music in "Garage", race music in a race or challenge, none in free drive.</summary>
    public void changeMusicVolume()
    {
        if (!audioOne.Alive()) return;
        if (currentLevelName == GameScenes.Garage)
        {
            Play(mainMenuMusic, MenuVolume);
        }
        else if (currentLevelName == GameScenes.City)
        {
            bool race = MainMenuController.isRacingSelected;
            bool challenge = MainMenuController.isChallengeRaceSelected;
            if (!race && !challenge)
            {
                audioOne!.Stop();
                return;
            }
            float volume = SettingsStore.GetInt(SettingsKeys.MusicOnOFF, 0) == 1 ? 0f : race ? RaceVolume : ChallengeVolume;
            Play(racingMusic, volume);
        }
    }

    void Play(AudioClip? clip, float volume)
    {
        var source = audioOne!;
        source.Stop();
        source.Clip = clip;
        source.Play();
        source.Volume = volume;
    }

    /// <summary>Fades the music out over 0.3 s of game time (ease-out quadratic); the clip keeps playing.</summary>
    public void stopTheSoundWithFade()
    {
        if (!audioOne.Alive()) return;
        var source = audioOne!;
        Tween.Value(GameObject, source.Volume, 0f, FadeOutSeconds, v => { if (source.Alive()) source.Volume = v; }).SetEase(Ease.OutQuad);
    }

    protected override void OnDestroyed()
    {
        if (subscribed) Scenes.Loaded -= OnSceneLoaded;
        if (_instance == this) _instance = null;
    }
}
