using RampCity.Engine;

namespace RampCity.Game.Services;

/// <summary>
/// The desktop's consent service. The answer lives in the settings store ("adsConsentStatus" and
/// "adsConsentChoice"); the region comes from "adsConsentRegion" ("EEA" or anything else, "Other" by default),
/// unless a test build sends a debug geography. In the EEA consent is required until the player answers the
/// form ("Consent" / "Do not consent"); elsewhere it is not required. Adverts may be requested when consent
/// is not required or was given. An update answers after a short real-time delay, like a network call.
/// </summary>
public sealed class SimulatedConsentService : IConsentService
{
    public const string StatusKey = "adsConsentStatus";
    public const string ChoiceKey = "adsConsentChoice";
    public const string RegionKey = "adsConsentRegion";
    public const string Granted = "granted";
    public const string Denied = "denied";
    public const float UpdateSeconds = 0.25f;

    PrivacyOptionsRequirement privacy = PrivacyOptionsRequirement.Unknown;

    public ConsentStatus Status => ParseStatus(SettingsStore.GetText(StatusKey, nameof(ConsentStatus.Unknown)));

    public bool CanRequestAds => Status switch
    {
        ConsentStatus.NotRequired => true,
        ConsentStatus.Obtained => SettingsStore.GetText(ChoiceKey, "") == Granted,
        _ => false,
    };

    public PrivacyOptionsRequirement PrivacyOptionsRequirementStatus => privacy;

    /// <summary>The form on screen now, if any.</summary>
    public ConsentFormOverlay? ShowingForm { get; private set; }

    public void Update(ConsentRequestParameters parameters, Action<ConsentError?> completed)
    {
        var geography = parameters.DebugSettings?.Geography ?? ConsentDebugGeography.Disabled;
        ServiceClock.After(UpdateSeconds, () =>
        {
            bool eea = geography switch
            {
                ConsentDebugGeography.EEA => true,
                ConsentDebugGeography.NotEEA => false,
                _ => string.Equals(SettingsStore.GetText(RegionKey, "Other").Trim(), "EEA", StringComparison.OrdinalIgnoreCase),
            };
            var status = eea ? (Status == ConsentStatus.Obtained ? ConsentStatus.Obtained : ConsentStatus.Required) : ConsentStatus.NotRequired;
            SettingsStore.SetText(StatusKey, status.ToString());
            privacy = eea ? PrivacyOptionsRequirement.Required : PrivacyOptionsRequirement.NotRequired;
            completed(null);
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> dismissed)
    {
        if (Status != ConsentStatus.Required || ShowingForm.Alive())
        {
            ServiceClock.NextFrame(() => dismissed(null));
            return;
        }
        ShowForm(ConsentFormOverlay.Kind.Consent, dismissed);
    }

    public void ShowPrivacyOptionsForm(Action<ConsentError?> dismissed)
    {
        if (privacy != PrivacyOptionsRequirement.Required)
        {
            ServiceClock.NextFrame(() => dismissed(new ConsentError(1, "The privacy options form is not required here.")));
            return;
        }
        if (ShowingForm.Alive())
        {
            ServiceClock.NextFrame(() => dismissed(new ConsentError(2, "Another consent form is on screen.")));
            return;
        }
        ShowForm(ConsentFormOverlay.Kind.PrivacyOptions, dismissed);
    }

    void ShowForm(ConsentFormOverlay.Kind kind, Action<ConsentError?> dismissed)
    {
        ShowingForm = ConsentFormOverlay.Open(kind, SettingsStore.GetText(ChoiceKey, ""), granted =>
        {
            ShowingForm = null;
            SettingsStore.SetText(ChoiceKey, granted ? Granted : Denied);
            SettingsStore.SetText(StatusKey, nameof(ConsentStatus.Obtained));
            dismissed(null);
        });
    }

    public void Reset()
    {
        SettingsStore.DeleteKey(StatusKey);
        SettingsStore.DeleteKey(ChoiceKey);
        privacy = PrivacyOptionsRequirement.Unknown;
    }

    static ConsentStatus ParseStatus(string text) =>
        Enum.TryParse<ConsentStatus>(text, ignoreCase: false, out var s) && Enum.IsDefined(s) ? s : ConsentStatus.Unknown;
}
