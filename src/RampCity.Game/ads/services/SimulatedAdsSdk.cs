using System.Globalization;
using RampCity.Engine;

namespace RampCity.Game.Services;

/// <summary>How the desktop's simulated advertising service behaves (chosen with <c>--ads</c> or RAMPCITY_ADS).</summary>
public enum AdsSimulationMode
{
    /// <summary>Every load delivers an advert.</summary>
    Fill,
    /// <summary>Loads find no advert to deliver.</summary>
    NoFill,
    /// <summary>Loads fail as if the network were down.</summary>
    LoadError,
    /// <summary>Loads succeed, but showing fails.</summary>
    ShowError,
}

/// <summary>
/// The desktop's advertising service: initialisation succeeds in the next frame, a load answers after about
/// half a second of real time, and showing puts a full-screen overlay of our own on top of everything with a
/// real-time countdown. A rewarded advert can be closed once its countdown has run and then grants its reward
/// and closes in the same frame; an app-open advert can be closed at once. Opened, impression and paid fire
/// in the frame after the show. An advert shows once; a destroyed one never.
/// </summary>
public sealed class SimulatedAdsSdk : IAdsSdk
{
    public const float LoadSeconds = 0.5f;
    public const float CountdownSeconds = 5f;
    public const double RewardAmount = 10;

    bool initialized;
    Action<AppState>? appState;

    public SimulatedAdsSdk(AdsSimulationMode mode = AdsSimulationMode.Fill) => Mode = mode;

    public AdsSimulationMode Mode { get; set; }
    public IReadOnlyList<string> TestDeviceIds { get; private set; } = Array.Empty<string>();
    public bool IsInitialized => initialized;

    /// <summary>The overlay on screen now, if any.</summary>
    public SimulatedAdOverlay? Showing { get; internal set; }

    /// <summary>Reads a mode name ("fill", "nofill", "loaderror", "showerror", any case).</summary>
    public static bool TryParseMode(string? text, out AdsSimulationMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill": mode = AdsSimulationMode.Fill; return true;
            case "nofill": mode = AdsSimulationMode.NoFill; return true;
            case "loaderror": mode = AdsSimulationMode.LoadError; return true;
            case "showerror": mode = AdsSimulationMode.ShowError; return true;
            default: mode = AdsSimulationMode.Fill; return false;
        }
    }

    public event Action<AppState>? AppStateChanged
    {
        add
        {
            appState += value;
            AppLifecycle.Changed -= Forward;
            AppLifecycle.Changed += Forward;
        }
        remove
        {
            appState -= value;
            if (appState == null) AppLifecycle.Changed -= Forward;
        }
    }

    void Forward(AppState state) => appState?.Invoke(state);

    public void Initialize(Action<AdsInitStatus?> completed) => ServiceClock.NextFrame(() =>
    {
        initialized = true;
        completed(new AdsInitStatus("simulated advertising service ready"));
    });

    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds) => TestDeviceIds = testDeviceIds.ToArray();

    public void LoadAppOpenAd(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> loaded) =>
        Load(SimulatedAdKind.AppOpen, unitId, (ad, error) => loaded(ad, error));

    public void LoadRewardedAd(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded) =>
        Load(SimulatedAdKind.Rewarded, unitId, (ad, error) => loaded(ad, error));

    void Load(SimulatedAdKind kind, string unitId, Action<SimulatedAd?, AdError?> done) => ServiceClock.After(LoadSeconds, () =>
    {
        if (!initialized) { done(null, new AdError(0, "The advertising service is not initialised.")); return; }
        if (string.IsNullOrWhiteSpace(unitId)) { done(null, new AdError(1, "The advert unit identifier is empty.")); return; }
        switch (Mode)
        {
            case AdsSimulationMode.NoFill: done(null, new AdError(3, "No fill: there is no advert to show right now.")); return;
            case AdsSimulationMode.LoadError: done(null, new AdError(2, "Network error: the advert server could not be reached.")); return;
            default: done(new SimulatedAd(this, kind, unitId), null); return;
        }
    });
}

public enum SimulatedAdKind { AppOpen, Rewarded }

/// <summary>One advert of the simulated service.</summary>
public sealed class SimulatedAd : IAppOpenAd, IRewardedAd
{
    enum State { Ready, Showing, Used, Destroyed }

    static int served;

    readonly SimulatedAdsSdk sdk;
    readonly int serial;
    State state = State.Ready;
    Action<AdReward>? earned;
    SimulatedAdOverlay? overlay;

    internal SimulatedAd(SimulatedAdsSdk sdk, SimulatedAdKind kind, string unitId)
    {
        this.sdk = sdk;
        Kind = kind;
        UnitId = unitId;
        serial = ++served;
    }

    public SimulatedAdKind Kind { get; }
    public string UnitId { get; }
    public bool IsShowing => state == State.Showing;
    public bool IsDestroyed => state == State.Destroyed;

    public string ResponseDescription =>
        string.Create(CultureInfo.InvariantCulture, $"simulated {Kind} advert #{serial} for unit '{UnitId}' ({sdk.Mode})");

    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;
    public event Action? ImpressionRecorded;
    public event Action<AdValue>? Paid;

    public bool CanShowAd() => state == State.Ready;

    public void Show() => Show(null);

    public void Show(Action<AdReward>? earnedReward)
    {
        string? refusal = state switch
        {
            State.Destroyed => "The advert was destroyed.",
            State.Ready when sdk.Mode == AdsSimulationMode.ShowError => "The advert could not be shown (simulated show error).",
            State.Ready when sdk.Showing.Alive() => "Another full-screen advert is on screen.",
            State.Ready => null,
            _ => "The advert has already been shown.",
        };
        if (refusal != null)
        {
            if (state == State.Ready) state = State.Used;
            var error = new AdError(4, refusal);
            ServiceClock.NextFrame(() => FailedToShow?.Invoke(error));
            return;
        }
        state = State.Showing;
        earned = earnedReward;
        overlay = SimulatedAdOverlay.Open(this, Kind == SimulatedAdKind.Rewarded ? SimulatedAdsSdk.CountdownSeconds : 0f);
        sdk.Showing = overlay;
        ServiceClock.NextFrame(() =>
        {
            if (state != State.Showing) return;
            Opened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(1200, "EUR"));
        });
    }

    /// <summary>The player closed the overlay: a rewarded advert whose countdown ran grants its reward, then it closes.</summary>
    internal void CloseFromOverlay(bool rewardEarned)
    {
        if (state != State.Showing) return;
        state = State.Used;
        RemoveOverlay();
        if (rewardEarned && Kind == SimulatedAdKind.Rewarded) earned?.Invoke(new AdReward("coins", SimulatedAdsSdk.RewardAmount));
        earned = null;
        Closed?.Invoke();
    }

    public void Destroy()
    {
        if (state == State.Destroyed) return;
        state = State.Destroyed;
        RemoveOverlay();
        earned = null;
        Opened = null;
        Closed = null;
        FailedToShow = null;
        ImpressionRecorded = null;
        Paid = null;
    }

    void RemoveOverlay()
    {
        if (overlay.Alive()) Objects.Destroy(overlay!.GameObject);
        if (sdk.Showing == overlay) sdk.Showing = null;
        overlay = null;
    }
}
