namespace RampCity.Engine;

/// <summary>
/// Device services the game calls: open a web page, the version text, the mobile-platform test, the quality
/// level and the target frame rate. The host installs the real services; a new world starts with ones that
/// open nothing, so tests and headless runs never start a browser.
/// </summary>
public static class Platform
{
    static Platform() => EngineLoop.ResetStatics += Reset;

    public static IUrlOpener UrlOpener { get; set; } = new LoggingUrlOpener();
    public static IAppInfo Info { get; set; } = new DesktopAppInfo();

    public static string Version => Info.VersionText;
    public static bool IsMobilePlatform => Info.IsMobilePlatform;

    /// <summary>
    /// Opens an http or https address in the browser. Anything else (other schemes, relative or malformed
    /// addresses, embedded credentials) is refused and logged. Returns whether it was handed to the opener.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryCheckUrl(url, out var uri, out var reason))
        {
            Log.Warning($"[platform] refused to open a link: {reason}");
            return false;
        }
        try { return UrlOpener.Open(uri); }
        catch (Exception e)
        {
            Log.Warning($"[platform] opening a link failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> is an address <see cref="OpenUrl"/> accepts.</summary>
    public static bool TryCheckUrl(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) { reason = "the address is empty"; return false; }
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "the address holds spaces or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed == null) { reason = "the address is not a full web address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { reason = $"the scheme '{parsed.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "the address has no host"; return false; }
        if (!string.IsNullOrEmpty(parsed.UserInfo)) { reason = "the address carries a user name or password"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>Frames per second the host aims for; 0 or less asks for the platform's default (60).</summary>
    public static int TargetFrameRate
    {
        get => Time.TargetFrameRate;
        set => Time.TargetFrameRate = value <= 0 ? DefaultFrameRate : Math.Min(value, 1000);
    }

    public const int DefaultFrameRate = 60;

    /// <summary>The graphics quality level 0..2 (see <see cref="GraphicsQuality"/>).</summary>
    public static int QualityLevel
    {
        get => GraphicsQuality.Level;
        set => GraphicsQuality.SetLevel(value);
    }

    static void Reset()
    {
        UrlOpener = new LoggingUrlOpener();
        Info = new DesktopAppInfo();
    }
}
