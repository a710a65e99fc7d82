/*
 * Builds a consent form from code and passes the player's yes or no to a single callback. Open
 * makes the canvas, attaches the script with the callback already set, and has Build lay out the
 * panel, the texts and the two buttons. Both buttons end in Answer, which closes the form before
 * it reports. Nothing is stored here: the choice leaves only through the callback.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Services;

/// <summary>
/// The consent service's form over everything: the consent question, or the privacy options where the player
/// changes the answer. Buttons "consentButton" ("Consent") and "doNotConsentButton" ("Do not consent").
/// </summary>
public sealed class ConsentFormOverlay : Script
{
    public enum Kind { Consent, PrivacyOptions }

    public const string ConsentButtonName = "consentButton";
    public const string DoNotConsentButtonName = "doNotConsentButton";
    public const int SortOrder = 900;

    /// <summary>
    /// Doubles as the "still open" flag: Open sets it, and the first answer clears it.
    /// </summary>
    Action<bool>? answered;

    internal static ConsentFormOverlay Open(Kind kind, string currentChoice, Action<bool> onAnswer)
    {
        var canvas = UiBuild.Canvas(kind == Kind.Consent ? "ConsentForm" : "PrivacyOptionsForm", SortOrder, ServiceClock.Current.Transform);
        var form = canvas.GameObject.AddComponent<ConsentFormOverlay>(f => f.answered = onAnswer);
        form.Build(canvas.Transform, kind, currentChoice);
        return form;
    }

    /// <summary>
    /// Only the texts depend on the kind; both kinds get the same two buttons, so the privacy form
    /// can grant as well as withdraw.
    /// </summary>
    void Build(Transform root, Kind kind, string currentChoice)
    {
        var dim = UiBuild.Fill(root, "Backdrop").GameObject.AddComponent<Image>();
        dim.Color = new Color(0.01f, 0.02f, 0.05f, 0.8f);

        var panel = UiBuild.Panel(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 470f), UiTheme.SurfaceRaised).Transform;
        var top = new Vector2(0.5f, 1f);
        var icon = UiBuild.Box(panel, "Shield", top, new Vector2(0f, -28f), new Vector2(64f, 64f), UiTheme.Secondary, 32, UiTheme.SecondaryBottom);
        icon.RaycastTarget = false;
        UiBuild.Caption(icon.Transform, "Mark", "✓", 34f, UiTheme.Text, margin: 4f);

        bool consent = kind == Kind.Consent;
        UiBuild.Text(panel, "Title", consent ? "RampCity asks for your consent" : "Privacy options", 30f, top, new Vector2(0f, -104f),
            new Vector2(620f, 40f), bold: true);
        // The current choice is read only for the privacy options; a value that is neither Granted
        // nor Denied reads as not chosen yet.
        string body = consent
            ? "We and our advertising partners would like to use data from this device, such as identifiers and how you use the game, " +
              "to show you adverts that suit you and to measure how they perform. You can change your choice at any time in the privacy options."
            : "You can change how your data is used for adverts. " +
              (currentChoice == SimulatedConsentService.Granted ? "You currently consent to personalised adverts."
                : currentChoice == SimulatedConsentService.Denied ? "You currently do not consent." : "You have not chosen yet.");
        var text = UiBuild.Text(panel, "Body", body, 19f, top, new Vector2(0f, -156f), new Vector2(600f, 160f), UiTheme.TextMuted, TextAnchor.UpperCenter);
        text.Wrap = true;
        text.LineSpacing = 1.15f;

        // Both buttons are placed from the panel's bottom edge: offsets 112 and 36 with height 60
        // leave a gap of 16 between them.
        var bottom = new Vector2(0.5f, 0f);
        var yes = UiBuild.Button(panel, ConsentButtonName, "Consent", bottom, new Vector2(0f, 112f), new Vector2(560f, 60f), UiBuild.ButtonStyle.Secondary, 24f);
        yes.Clicked.Add(_ => Answer(true));
        var no = UiBuild.Button(panel, DoNotConsentButtonName, "Do not consent", bottom, new Vector2(0f, 36f), new Vector2(560f, 60f), UiBuild.ButtonStyle.Quiet, 24f);
        no.Clicked.Add(_ => Answer(false));
    }

    /// <summary>The player's answer (also what the buttons call); the form closes and reports once.</summary>
    public void Answer(bool granted)
    {
        var callback = answered;
        if (callback == null) return;
        // Cleared before the callback runs, so a second click, or a callback that calls Answer
        // again, stops at the null check.
        answered = null;
        GameObject.SetActive(false);
        Objects.Destroy(GameObject);
        // Runs last, so the form is already hidden if the callback opens another screen or throws.
        callback(granted);
    }
}
