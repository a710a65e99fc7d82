namespace RampCity.Engine;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "RAMPCITY_DATA_DIR";

    /// <summary>
    /// The data directory: the command-line choice, else $RAMPCITY_DATA_DIR, else $XDG_DATA_HOME/RampCity,
    /// else ~/.local/share/RampCity.
    /// </summary>
    public static string Resolve(string? commandLine, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var own = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "RampCity");
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "RampCity");
    }
}
