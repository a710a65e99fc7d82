using RampCity.Engine;

namespace RampCity.Game.Services;

/// <summary>An advertising error: a code and a message; its printable form carries both.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>An advert request; the game sends an empty one.</summary>
public sealed record AdRequest;

/// <summary>What initialisation reports when it finished.</summary>
public sealed record AdsInitStatus(string Summary);

/// <summary>The reward a rewarded advert grants.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>The revenue an impression earned, in millionths of the currency unit.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode);

/// <summary>A loaded full-screen advert.</summary>
public interface IFullScreenAd
{
    /// <summary>False once shown or destroyed.</summary>
    bool CanShowAd();
    void Destroy();
    /// <summary>A printable description of the network's answer.</summary>
    string ResponseDescription { get; }

    event Action? Opened;
    event Action? Closed;
    event Action<AdError>? FailedToShow;
    event Action? ImpressionRecorded;
    event Action<AdValue>? Paid;
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the advert; <paramref name="earned"/> runs when the player has earned the reward.</summary>
    void Show(Action<AdReward> earned);
}

/// <summary>
/// The advertising service the advert layer talks to. Every callback and event arrives on the main thread,
/// during a frame.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Starts the service; <paramref name="completed"/> gets a status, or null when it could not tell.</summary>
    void Initialize(Action<AdsInitStatus?> completed);

    /// <summary>Devices that get test adverts.</summary>
    void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds);

    /// <summary>Loads an app-open advert: the callback gets the advert, or an error.</summary>
    void LoadAppOpenAd(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> loaded);

    /// <summary>Loads a rewarded advert: the callback gets the advert, or an error.</summary>
    void LoadRewardedAd(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded);

    /// <summary>The application came to the foreground or went to the background.</summary>
    event Action<AppState>? AppStateChanged;
}
