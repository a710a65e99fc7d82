namespace RampCity.Game.Content;

/// <summary>The names of the game's synthesised sounds (what <see cref="SoundLibrary.Get"/> takes).</summary>
public static class SoundNames
{
    // Interface and cash.
    public const string UiClick = "uiClick";
    public const string UiHover = "uiHover";
    public const string CashTick = "cashTick";
    public const string CashEarned = "cashEarned";

    // Engine layers: seamless loops recorded at the rpm of <see cref="EngineLayerRpm"/>, meant to be pitched and crossfaded.
    public const string EngineIdle = "engineIdle";
    public const string EngineLow = "engineLow";
    public const string EngineMedium = "engineMedium";
    public const string EngineHigh = "engineHigh";
    public const string EngineStart = "engineStart";

    // The rest of the car.
    public const string GearShift1 = "gearShift1";
    public const string GearShift2 = "gearShift2";
    public const string GearShift3 = "gearShift3";
    public const string TurboWhistle = "turboWhistle";
    public const string TurboBlowOff = "turboBlowOff";
    public const string NosBurst = "nosBurst";
    public const string TyreSkid = "tyreSkid";
    public const string Wind = "wind";
    public const string BrakeSqueal = "brakeSqueal";
    public const string ReverseWhine = "reverseWhine";

    // Hits: the three named props, then the general crashes.
    public const string ImpactCrate = "impactCrate";
    public const string ImpactBarrel = "impactBarrel";
    public const string ImpactBall = "impactBall";
    public const string CrashLight = "crashLight";
    public const string CrashHeavy = "crashHeavy";
    public const string Explosion = "explosion";

    // Events around the city.
    public const string SirenLoop = "sirenLoop";
    public const string Alarm = "alarm";
    public const string Beep = "beep";
    public const string CountdownRed = "countdownRed";
    public const string CountdownGreen = "countdownGreen";
    public const string JetFlyby = "jetFlyby";
    public const string MissileWhoosh = "missileWhoosh";
    public const string CameraFlash = "cameraFlash";
    public const string RespawnWhoosh = "respawnWhoosh";
    public const string RingChime1 = "ringChime1";
    public const string RingChime2 = "ringChime2";
    public const string RingChime3 = "ringChime3";
    public const string RingChime4 = "ringChime4";
    public const string RingChime5 = "ringChime5";

    // Music loops.
    public const string MainMenuMusic = "mainMenuMusic";
    public const string RacingMusic = "racingMusic";

    /// <summary>Engine speed each engine layer was made at.</summary>
    public static float EngineLayerRpm(string layer) => layer switch
    {
        EngineIdle => 900f,
        EngineLow => 2000f,
        EngineMedium => 3800f,
        EngineHigh => 6000f,
        _ => 0f,
    };
}
