using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Places the instance check that sends a run which did not start in "Init" back there (the menu and the
/// city scene each call this from their builders): a full-screen cover, and the objects to switch on once the
/// check passed. Never placed in "Init" itself.
/// </summary>
public static class StartupCheck
{
    public const string ObjectName = "CheckAdsInstance";
    public const string CoverName = "PerdeCanvas";

    /// <summary>Adds the check; <paramref name="activateThese"/> start switched off and are switched on when the run came through "Init".</summary>
    public static CheckAdsInstance Place(params GameObject[] activateThese)
    {
        var cover = UiBuild.Canvas(CoverName, 950);
        var back = UiBuild.Fill(cover.Transform, "Cover").GameObject.AddComponent<Image>();
        back.Color = UiTheme.Backdrop;
        back.GradientBottom = UiTheme.BackdropBottom;
        var spinnerTrack = UiBuild.Box(cover.Transform, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), UiTheme.Accent.WithAlpha(0.85f));
        spinnerTrack.Sprite = UiSprites.Ring(32, 5);
        spinnerTrack.Kind = ImageKind.Simple;
        spinnerTrack.RaycastTarget = false;
        cover.GameObject.SetActive(false);

        foreach (var go in activateThese) go.SetActive(false);
        return new GameObject(ObjectName).AddComponent<CheckAdsInstance>(c =>
        {
            c.PerdeCanvas = cover.GameObject;
            c.activateThese = activateThese;
        });
    }
}
