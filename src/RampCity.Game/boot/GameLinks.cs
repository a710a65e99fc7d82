namespace RampCity.Game;

/// <summary>Web addresses the game opens. Fixed in the build: nothing a player or a file supplies changes them.</summary>
public static class GameLinks
{
    /// <summary>The privacy-policy page: the first-run terms dialog, the menu's privacy button and the privacy-options fallback open it.</summary>
    public const string PrivacyPolicyUrl = "https://rampcity.example/privacy-policy";
}
