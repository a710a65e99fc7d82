namespace RampCity.Engine;

/// <summary>Hands a checked web address to the device's browser. Implementations must not block.</summary>
public interface IUrlOpener
{
    /// <summary>Starts opening; false when the device could not even start its opener.</summary>
    bool Open(Uri url);
}

/// <summary>Opens nothing; logs the address (headless runs and tests that do not care).</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    public bool Open(Uri url)
    {
        Log.Info($"[platform] no browser in this run; not opening {url.GetLeftPart(UriPartial.Path)}");
        return true;
    }
}
