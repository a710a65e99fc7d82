/*
 * Plays the consent service from scripted fields and counts what was asked of it. Callbacks run
 * inside the call, except when a required form has no preset answer and waits for AnswerForm.
 */
using RampCity.Game.Services;

namespace RampCity.Game.Tests.Ads;

/// <summary>A consent service the test scripts: update errors, whether adverts are allowed, and the form's answer.</summary>
sealed class FakeConsentService : IConsentService
{
    public ConsentError? UpdateError;
    public bool CanRequestAds { get; set; }
    public ConsentStatus Status { get; set; } = ConsentStatus.Unknown;
    public bool FormRequired;
    /// <summary>Set: the form answers at once (true = consent). Null: it stays open until <see cref="AnswerForm"/>.</summary>
    public bool? FormAnswer;
    public ConsentError? FormError;
    public PrivacyOptionsRequirement PrivacyOptionsRequirementStatus { get; set; }
    public ConsentError? PrivacyFormError;

    public readonly List<ConsentRequestParameters> Updates = new();
    public int FormsShown;
    public int PrivacyFormsShown;
    public int Resets;
    Action<ConsentError?>? openForm;

    public void Update(ConsentRequestParameters parameters, Action<ConsentError?> completed)
    {
        Updates.Add(parameters);
        completed(UpdateError);
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> dismissed)
    {
        // Without a required form the flow still gets its callback, and no form is counted.
        if (!FormRequired) { dismissed(FormError); return; }
        FormsShown++;
        // Stored before a preset answer is applied, because AnswerForm takes the callback from
        // this field.
        openForm = dismissed;
        if (FormAnswer is bool answer) AnswerForm(answer);
    }

    public void AnswerForm(bool consent)
    {
        // Permission and status change before the callback, so the flow reads the new values
        // inside it.
        CanRequestAds = consent;
        Status = ConsentStatus.Obtained;
        FormRequired = false;
        var d = openForm;
        // Cleared first, so a second answer calls nobody.
        openForm = null;
        d?.Invoke(FormError);
    }

    public void ShowPrivacyOptionsForm(Action<ConsentError?> dismissed)
    {
        PrivacyFormsShown++;
        dismissed(PrivacyFormError);
    }

    public void Reset() => Resets++;
}
