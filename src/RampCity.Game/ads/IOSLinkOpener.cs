using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Opens a link in the browser.</summary>
public static class IOSLinkOpener
{
    public static void Open(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        Platform.OpenUrl(url);
    }

    /// <summary>The browser is the device's own; there is nothing here to close.</summary>
    public static void CloseIfOpen() { }
}
