using RampCity.Engine;

namespace RampCity.Game.Tests;

/// <summary>Stands in for the browser: records every address handed to it.</summary>
sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<Uri> Opened = new();

    public bool Open(Uri url)
    {
        Opened.Add(url);
        return true;
    }

    /// <summary>Installs a new one as the platform's opener.</summary>
    public static RecordingUrlOpener Install()
    {
        var opener = new RecordingUrlOpener();
        Platform.UrlOpener = opener;
        return opener;
    }
}
