using RampCity.Engine;

namespace RampCity.Game;

// The start-up's members that the buttons, the cash counting and the screen effects read: the city flags
// that outlive a scene, the cars and spawn points of this scene, the switch buttons and the interface
// references. The start-up fills them when the city starts; the scene builder sets the references.
public partial class CitySceneManager
{
    // ---- statics: the city scene flags ----

    /// <summary>The pause menu is open; the menu clears it when it starts.</summary>
    public static bool isGamePaused;
    /// <summary>The player left a race result with continue: the menu reopens the race map.</summary>
    public static bool isRaceContinueButtonClicked;
    /// <summary>The same for challenge races.</summary>
    public static bool isChallengeContinueButtonClicked;
    /// <summary>Collisions of the player's car with blast colliders since the last launch (0..9).</summary>
    public static int isPlayer1CarHit;
    /// <summary>Rings of the current ring combo (0..5); a combo cut short by leaving carries into the next city.</summary>
    public static int jumpRampOrangeRingCounter;
    /// <summary>The player's finishing position, written by the race results.</summary>
    public static float currentPos_p1;

    static CitySceneManager() => EngineLoop.ResetStatics += ResetStatics;

    /// <summary>Puts the city flags back to their values at program start.</summary>
    public static void ResetStatics()
    {
        isGamePaused = false;
        isRaceContinueButtonClicked = false;
        isChallengeContinueButtonClicked = false;
        isPlayer1CarHit = 0;
        jumpRampOrangeRingCounter = 0;
        currentPos_p1 = 0f;
    }

    // ---- this scene's cars and places ----

    /// <summary>The cars of this scene: element 0 is the player's car.</summary>
    public VP_CarController?[] racersVP_Controller = Array.Empty<VP_CarController?>();
    /// <summary>Respawn points of the player's car in free drive (copied by the car's air control when it starts).</summary>
    public Transform?[] spawnPoints_P1 = Array.Empty<Transform?>();

    // ---- interface ----

    /// <summary>Every label that shows the cash.</summary>
    public Label?[] playerCashText = Array.Empty<Label?>();
    /// <summary>Music and sound switches as stored (1 = muted).</summary>
    public int musicOnOFF, soundOnOFF;
    /// <summary>"musicON" shows while the music plays, "musicOFF" while it is muted; the sound pair likewise.</summary>
    public UiRect? musicONButton, musicOFFButton, soundONButton, soundOFFButton;
    /// <summary>Every audio source of the scene except the music.</summary>
    public List<AudioSource> allOtherAudios = new();
    /// <summary>The persistent music player on "MainMenuMusic".</summary>
    public musicController? musicCont;
    /// <summary>The on-screen respawn buttons.</summary>
    public Button?[] restartCarButtons = Array.Empty<Button?>();
    /// <summary>The city's rewarded-video buttons, handed to the advert hub.</summary>
    public Button?[] rewardedAdsButtons = Array.Empty<Button?>();

    // ---- screen effects ----

    /// <summary>The volume that carries the glitch and the colour adjustment.</summary>
    public PostVolume? postVolumeP1;
    public Glitch? glitch21_P1;
    public ColorAdjustments? colorAdjustment;

    /// <summary>The prize of the ring combo being counted; 0 at start-up.</summary>
    public float earnedMoneyFromCirclesFloat;
}
