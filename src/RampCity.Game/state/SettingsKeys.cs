namespace RampCity.Game;

/// <summary>Every settings key the game uses, exactly as stored. Per-car keys are a prefix followed by the car's object name.</summary>
public static class SettingsKeys
{
    public const string playerCash = "playerCash";
    public const string selectedQualityNumber = "selectedQualityNumber";
    public const string selectedControlNumber = "selectedControlNumber";
    public const string nosOrDrsSelectedNumber = "nosOrDrsSelectedNumber";
    public const string blurAmount = "blurAmount";
    /// <summary>The menu's music switch (1 = muted); a setting of its own, not <see cref="MusicOnOFF"/>.</summary>
    public const string musicOnOFF = "musicOnOFF";
    /// <summary>The city's and options panel's music switch (1 = muted).</summary>
    public const string MusicOnOFF = "MusicOnOFF";
    /// <summary>Sound effects switch for menu and city (1 = muted).</summary>
    public const string soundOnOFF = "soundOnOFF";
    public const string firstTimeGamer = "firstTimeGamer";
    public const string latestSelectedCar = "latestSelectedCar";
    public const string selectedCar = "selectedCar";
    public const string carCounterOld = "carCounterOld";
    public const string unlockedCarsArray = "unlockedCarsArray_2";
    public const string unlockedWheelsArray = "unlockedWheelsArray4";
    public const string unlockedRacingsArray = "unlockedRacingsArray";
    public const string unlockedChallengeRacingsArray = "unlockedChallengeRacingsArray";
    public const string watchAdsAndUnlockMultipleColoring_Save = "watchAdsAndUnlockMultipleColoring_Save";
    public const string multipleColoringButton = "multipleColoringButton";
    public const string SpinForFreeButton = "SpinForFreeButton";
    public const string watchAdsGiftBox = "watchAdsGiftBox";
    public const string dailyGiftLowHour = "dailyGiftLowHour";
    public const string dailyGiftHigh = "dailyGiftHigh";
    public const string dayCounter = "dayCounter";
    public const string dailyTimer = "_timer";
    public const string dailyDate = "_date";
    /// <summary>Colour picker memory: "FCP_sc_" + car + part ("BodyColor", "FresnelColor1", "FresnelColor2", "RimsColor").</summary>
    public const string colourPickerPrefix = "FCP_sc_";
    public const string music = "music";
    public const string isPrivacyPolicyAsked = "_isPrivacyPolicyAsked";

    // Per-car prefixes (followed by the car object's name; rim colours also by the rim index).
    public const string isSingleOrMultipleColoringSelected = "isSingleOrMultipleColoringSelected";
    public const string carRColor2 = "carRColor2", carGColor2 = "carGColor2", carBColor2 = "carBColor2", carAColor2 = "carAColor2";
    public const string fresnelCarRColor_1 = "fresnelCarRColor_1", fresnelCarGColor_1 = "fresnelCarGColor_1", fresnelCarBColor_1 = "fresnelCarBColor_1", fresnelCarAColor_1 = "fresnelCarAColor_1";
    public const string fresnelCarRColor_2 = "fresnelCarRColor_2", fresnelCarGColor_2 = "fresnelCarGColor_2", fresnelCarBColor_2 = "fresnelCarBColor_2", fresnelCarAColor_2 = "fresnelCarAColor_2";
    public const string wheelValue5 = "wheelValue5";
    public const string wheelValueOld5 = "wheelValueOld5";
    public const string carRimsRColor2 = "carRimsRColor2", carRimsGColor2 = "carRimsGColor2", carRimsBColor2 = "carRimsBColor2", carRimsAColor2 = "carRimsAColor2";
    public const string decalValue2 = "decalValue2", decalValueOld2 = "decalValueOld2";
    public const string carTopSpeedBuyRate = "carTopSpeedBuyRate";
    public const string turboBuyRate = "turboBuyRate";
    public const string carHandlingBuyRate = "carHandlingBuyRate";
    public const string carBrakeBuyRate = "carBrakeBuyRate";
    public const string nitrousBuyRate = "nitrousBuyRate";
    public const string carFeatureBoxAccelerationPlusValue = "carFeatureBoxAccelerationPlusValue";
    public const string carFeatureBoxTopSpeedPlusValue = "carFeatureBoxTopSpeedPlusValue";
    public const string carFeatureBoxBrakePlusValue = "carFeatureBoxBrakePlusValue";
    public const string carFeatureBoxHandlingPlusValue = "carFeatureBoxHandlingPlusValue";

    // The rewarded-money template and the web-portal kit.
    public const string AnaaPara = "AnaaPara";
    public const string musicOpen = "musicOpen";
    public const string soundOpen = "soundOpen";
    public const string MusicVol = "MusicVol";
    public const string SoundVol = "SoundVol";
    public const string soundClosed = "soundClosed";
    public const string musicClosed = "musicClosed";
    public const string lockedlevel = "lockedlevel";
    public const string showTutorial = "showTutorial";
    public const string showGameControlsNum_P1 = "showGameControlsNum_P1";
    public const string showGameControlsNum_P2 = "showGameControlsNum_P2";

    /// <summary>A per-car key: prefix + car object name (any "(Clone)" already removed by the caller).</summary>
    public static string PerCar(string prefix, string carName) => prefix + carName;

    /// <summary>A per-car rim-colour key: prefix + car object name + rim index in decimal.</summary>
    public static string PerCarRim(string prefix, string carName, int rim) =>
        prefix + carName + rim.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
