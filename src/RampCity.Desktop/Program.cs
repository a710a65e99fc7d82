using System.Globalization;
using System.Runtime.InteropServices;
using RampCity.Desktop;
using RampCity.Engine;

// Every number the game prints ("n0", "0", floats) must read the same on every machine.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

LaunchOptions options;
try { options = LaunchOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine("RampCity: " + e.Message);
    Console.Error.WriteLine("Try --help.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

using var stopSignal = new StopSignal();
try
{
    var app = new GameApp(options, stopSignal);
    return app.Run();
}
catch (Exception e)
{
    Console.Error.WriteLine("RampCity: unhandled error: " + e);
    try { SettingsStore.Flush(); } catch (Exception) { }
    return 1;
}

/// <summary>Ctrl+C and SIGTERM ask the loop to stop so that the settings are flushed on the way out.</summary>
sealed class StopSignal : IDisposable
{
    readonly PosixSignalRegistration? term;
    readonly PosixSignalRegistration? interrupt;
    public volatile bool Requested;

    public StopSignal()
    {
        try
        {
            term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Requested = true; });
            interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Requested = true; });
        }
        catch (PlatformNotSupportedException) { }
    }

    public void Dispose()
    {
        term?.Dispose();
        interrupt?.Dispose();
    }
}
