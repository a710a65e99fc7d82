using RampCity.Engine;

namespace RampCity.Game.Services;

/// <summary>
/// The advertising and consent services the advert layer uses. A run starts with the desktop simulations
/// (adverts filled, consent kept in the settings store); tests put their fakes here before they build a scene.
/// </summary>
public static class AdsServices
{
    /// <summary>Environment variable that chooses the simulation mode when the command line does not.</summary>
    public const string ModeVariable = "RAMPCITY_ADS";

    public static IAdsSdk Sdk { get; set; } = new SimulatedAdsSdk();
    public static IConsentService Consent { get; set; } = new SimulatedConsentService();

    /// <summary>Installs the simulations, in the mode the command line (first) or the environment names; fill when neither does.</summary>
    public static void UseSimulation(string? commandLineMode, string? environmentMode)
    {
        var mode = AdsSimulationMode.Fill;
        string? asked = !string.IsNullOrWhiteSpace(commandLineMode) ? commandLineMode : environmentMode;
        if (!string.IsNullOrWhiteSpace(asked) && !SimulatedAdsSdk.TryParseMode(asked, out mode))
            Log.Warning($"[ads] unknown advert simulation mode '{asked}'; using fill (choose fill, nofill, loaderror or showerror)");
        Sdk = new SimulatedAdsSdk(mode);
        Consent = new SimulatedConsentService();
    }

    internal static void ResetStatics()
    {
        Sdk = new SimulatedAdsSdk();
        Consent = new SimulatedConsentService();
    }
}
