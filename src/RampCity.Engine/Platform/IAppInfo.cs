using System.Reflection;

namespace RampCity.Engine;

/// <summary>What the game may ask about the application and the device it runs on.</summary>
public interface IAppInfo
{
    /// <summary>The application's version ("1.0.0").</summary>
    string VersionText { get; }

    /// <summary>True where the game behaves as its phone build (the desktop build does: keys and mouse stand in for touches).</summary>
    bool IsMobilePlatform { get; }
}

/// <summary>The desktop build: version from the entry assembly, behaving as the phone build.</summary>
public sealed class DesktopAppInfo : IAppInfo
{
    readonly string version;

    public DesktopAppInfo(Assembly? assembly = null) => version = ReadVersion(assembly ?? Assembly.GetEntryAssembly() ?? typeof(DesktopAppInfo).Assembly);

    public string VersionText => version;
    public bool IsMobilePlatform => true;

    /// <summary>The informational version without build metadata ("1.0.0+abc" gives "1.0.0").</summary>
    public static string ReadVersion(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info)) info = assembly.GetName().Version?.ToString(3);
        if (string.IsNullOrWhiteSpace(info)) return "0.0.0";
        int plus = info.IndexOf('+');
        return (plus > 0 ? info[..plus] : info).Trim();
    }
}
