namespace RampCity.Game.Services;

public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }

/// <summary>Where the consent service should pretend the device is (test builds).</summary>
public enum ConsentDebugGeography { Disabled, EEA, NotEEA }

public enum PrivacyOptionsRequirement { Unknown, Required, NotRequired }

public sealed record ConsentDebugSettings(ConsentDebugGeography Geography, IReadOnlyList<string> TestDeviceHashedIds);

/// <summary>What a consent-information update is sent with.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent, ConsentDebugSettings? DebugSettings = null);

/// <summary>A consent-service error: a code and a message; its printable form carries both.</summary>
public sealed record ConsentError(int Code, string Message)
{
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>
/// The consent service: keeps the player's advertising consent between runs, says whether adverts may be
/// requested and shows its own consent and privacy-options forms. Callbacks arrive on the main thread.
/// </summary>
public interface IConsentService
{
    /// <summary>Refreshes what the service knows (region, stored consent); <paramref name="completed"/> gets an error or null.</summary>
    void Update(ConsentRequestParameters parameters, Action<ConsentError?> completed);

    /// <summary>Whether adverts may be requested now.</summary>
    bool CanRequestAds { get; }

    ConsentStatus Status { get; }

    /// <summary>Shows the consent form when consent is required; <paramref name="dismissed"/> runs when it closed, or at once when none was needed.</summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> dismissed);

    PrivacyOptionsRequirement PrivacyOptionsRequirementStatus { get; }

    /// <summary>Shows the privacy-options form, where the player can change the answer.</summary>
    void ShowPrivacyOptionsForm(Action<ConsentError?> dismissed);

    /// <summary>Forgets the stored consent.</summary>
    void Reset();
}
