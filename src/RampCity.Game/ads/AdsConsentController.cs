using RampCity.Engine;
using RampCity.Game.Services;

namespace RampCity.Game;

/// <summary>
/// Asks the consent service whether adverts may be requested and shows its consent form when it requires
/// one; offers the privacy-options entry, which falls back to the privacy-policy page whenever the form
/// cannot be shown.
/// </summary>
public sealed class AdsConsentController : Script
{
    /// <summary>The controller created last (it leaves with its scene).</summary>
    public static AdsConsentController? Instance;

    /// <summary>The consent service's answer whether adverts may be requested now.</summary>
    public static bool CanRequestAds => AdsServices.Consent.CanRequestAds;

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The consent flow. <paramref name="callback"/> gets an error message, or null: once as soon as the update
    /// allows adverts, and once more when the form step is over; an update error reports once and shows no form.
    /// </summary>
    public static void ConsentData(Action<string?> callback)
    {
        var layer = MobileAdsManager.Instance;
        bool testMode = layer.Alive() && layer!.isInTestMode;
        var parameters = new ConsentRequestParameters(TagForUnderAgeOfConsent: false,
            testMode ? new ConsentDebugSettings(ConsentDebugGeography.EEA, MobileAdsManager.TestDeviceIds.ToArray()) : null);
        var consent = AdsServices.Consent;
        consent.Update(parameters, error =>
        {
            if (error != null)
            {
                callback(error.Message);
                return;
            }
            if (consent.CanRequestAds) callback(null);
            consent.LoadAndShowConsentFormIfRequired(formError => callback(formError?.Message));
        });
    }

    /// <summary>Forgets the stored consent (development).</summary>
    public static void ResetConsent() => AdsServices.Consent.Reset();

    public void OpenPolicyUrl() => OpenPolicyPage();

    static void OpenPolicyPage() => Platform.OpenUrl(GameLinks.PrivacyPolicyUrl);

    /// <summary>Shows the privacy-options form where the service asks for one; otherwise, or when it fails, the privacy-policy page.</summary>
    public void OpenPrivacyOptions()
    {
        var consent = AdsServices.Consent;
        consent.Update(new ConsentRequestParameters(TagForUnderAgeOfConsent: false), error =>
        {
            if (error != null)
            {
                Log.Warning($"[Consent] Update failed: {error}. Opening policy fallback.");
                OpenPolicyPage();
                return;
            }
            if (consent.PrivacyOptionsRequirementStatus != PrivacyOptionsRequirement.Required)
            {
                OpenPolicyPage();
                return;
            }
            consent.ShowPrivacyOptionsForm(formError =>
            {
                if (formError == null) return;
                Log.Warning($"[Consent] Privacy options form not available: {formError}. Fallback to policy.");
                OpenPolicyPage();
            });
        });
    }
}
