/*
 * Ties scene objects to code by plain text: `CitySceneManager.OnClickButton` compares
 * `Button.Name` with these values, so renaming either side alone leaves a button that only plays
 * its click sound.
 */
namespace RampCity.Game;

/// <summary>The object names of the city's buttons; the city's click handler dispatches on them.</summary>
public static class CityButtonNames
{
    public const string pauseButton = "pauseButton";
    public const string resumeButton = "resumeButton";
    public const string mainMenuButton = "mainMenuButton";
    public const string restartButton = "restartButton";
    /// <summary>
    /// Also looked up by `ReopenContinueAfterUnpaidVideo`, which re-enables this button when a
    /// doubled-prize video closes unpaid.
    /// </summary>
    public const string continueButton = "continueButton";
    public const string continueButtonWatchEarnDouble = "continueButtonWatchEarnDouble";
    public const string continueButtonLose_2P = "continueButtonLose_2P";
    public const string yesWatchAdsGainExtraTime = "yesWatchAdsGainExtraTime";
    /// <summary>
    /// Its click only hides the extra-time offer; `OnClickButton` opens no failed screen here.
    /// </summary>
    public const string noJustBringFailedScreen = "noJustBringFailedScreen";
    public const string yesWatchAdsEarnGroupCoin = "yesWatchAdsEarnGroupCoin";
    public const string noCloseCoinGroupPermissionWindow = "noCloseCoinGroupPermissionWindow";
    public const string closeControlScreen = "closeControlScreen";
    public const string switchP1Camera = "switchP1Camera";
    public const string resetP1Car = "resetP1Car";
    /// <summary>
    /// Names the current state, not the action: clicking it mutes the music, stores 1 and shows
    /// `musicOFFButton`.
    /// </summary>
    public const string musicON = "musicON";
    public const string musicOFF = "musicOFF";
    public const string soundON = "soundON";
    public const string soundOFF = "soundOFF";

    /// <summary>The buttons of the win and lose screens.</summary>
    public static readonly string[] ResultScreen = { continueButton, continueButtonWatchEarnDouble, continueButtonLose_2P };
}
