using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The first-run terms-of-service dialog: a modal panel over everything with the terms, a "Privacy Policy"
/// link and one button that closes it. Closing is accepting; there is no way to refuse. The closed callback
/// runs once. The close button's object is "termsAcceptButton", the link's "termsPrivacyPolicyButton".
/// </summary>
public sealed class TermsOfServiceDialog : Script
{
    public const string AcceptButtonName = "termsAcceptButton";
    public const string PrivacyPolicyButtonName = "termsPrivacyPolicyButton";

    /// <summary>
    /// Draw order of the dialog's canvas: above the game's screens and above the consent form (so a first run
    /// reads the terms first and answers the consent question after), below a full-screen advert.
    /// </summary>
    public const int SortOrder = 920;

    const string Terms =
        "Welcome to RampCity! By playing you agree to these terms:\n\n" +
        "•  The game is just for fun. Please drive safely in real life.\n" +
        "•  Your progress and settings stay on this device.\n" +
        "•  The game shows adverts; you may watch videos for rewards.\n" +
        "•  Please do not copy, resell or modify the game.\n\n" +
        "How we handle your data is explained in our Privacy Policy.";

    string privacyPolicyUrl = "";
    Action? closed;
    bool done;

    /// <summary>Opens the dialog in the current scene; <paramref name="onClosed"/> runs once, when the player closes it.</summary>
    public static TermsOfServiceDialog Show(string privacyPolicyUrl, Action onClosed)
    {
        var canvas = UiBuild.Canvas("TermsOfServiceDialog", SortOrder);
        var dialog = canvas.GameObject.AddComponent<TermsOfServiceDialog>(d =>
        {
            d.privacyPolicyUrl = privacyPolicyUrl;
            d.closed = onClosed;
        });
        dialog.Build(canvas.Transform);
        return dialog;
    }

    /// <summary>Whether the player has closed it.</summary>
    public bool IsClosed => done;

    void Build(Transform root)
    {
        // The dimmed backdrop takes every pointer: nothing below can be pressed while the dialog is open.
        var dim = UiBuild.Fill(root, "Backdrop").GameObject.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.03f, 0.07f, 0.72f);

        var panel = UiBuild.Panel(root, "TermsPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 540f), UiTheme.Surface.WithAlpha(1f)).Transform;
        var top = new Vector2(0.5f, 1f);
        var accent = UiBuild.Box(panel, "AccentBar", top, new Vector2(0f, -18f), new Vector2(72f, 6f), UiTheme.Accent, 3);
        accent.RaycastTarget = false;
        UiBuild.Text(panel, "Title", "Terms of Service", 36f, top, new Vector2(0f, -40f), new Vector2(680f, 48f), bold: true);
        UiBuild.Text(panel, "Subtitle", "Please read before you start your engine", 18f, top, new Vector2(0f, -88f), new Vector2(680f, 26f),
            UiTheme.TextMuted);

        var box = UiBuild.Box(panel, "TermsBox", top, new Vector2(0f, -128f), new Vector2(680f, 262f), UiTheme.SurfaceSunken, 14);
        box.RaycastTarget = false;
        var body = UiBuild.Text(box.Transform, "TermsText", Terms, 19f, new Vector2(0f, 1f), new Vector2(26f, -20f), new Vector2(628f, 222f),
            UiTheme.Text, TextAnchor.UpperLeft);
        body.Wrap = true;
        body.LineSpacing = 1.15f;

        var link = UiBuild.Button(panel, PrivacyPolicyButtonName, "Privacy Policy", new Vector2(0f, 0f), new Vector2(40f, 34f),
            new Vector2(250f, 60f), UiBuild.ButtonStyle.Quiet, 22f);
        link.Clicked.Add(_ => OpenPrivacyPolicy());
        var accept = UiBuild.Button(panel, AcceptButtonName, "Accept and continue", new Vector2(1f, 0f), new Vector2(-40f, 34f),
            new Vector2(330f, 60f), UiBuild.ButtonStyle.Primary, 24f);
        accept.Clicked.Add(_ => Close());

        // A short pop-in on real time, so it also plays while the game is paused.
        panel.LocalScale = new Vector3(0.94f);
        Tween.Scale(panel.GameObject, 1f, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>Opens the privacy-policy page in the browser.</summary>
    public void OpenPrivacyPolicy() => Platform.OpenUrl(privacyPolicyUrl);

    /// <summary>Closes the dialog (accepting) and runs the closed callback, once.</summary>
    public void Close()
    {
        if (done) return;
        done = true;
        var callback = closed;
        closed = null;
        GameObject.SetActive(false);
        Objects.Destroy(GameObject);
        callback?.Invoke();
    }
}
