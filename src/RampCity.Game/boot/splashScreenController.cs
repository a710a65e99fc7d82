using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The splash logo: fades in over 1 s while it shrinks to 0.4 over 3 s, then the menu loads 1 s later.
/// Which scene carries it is scene data (none does at present: every scene already has its own way on).
/// </summary>
public sealed class splashScreenController : Script
{
    /// <summary>The splash logo's rectangle.</summary>
    public UiRect? kqzLogo;

    protected override void OnFirstFrame()
    {
        if (!kqzLogo.Alive()) return;
        var logo = kqzLogo!.GameObject;
        Tween.AlphaOfRect(logo, 1f, 1f);
        Tween.Scale(logo, new Vector3(0.4f, 0.4f, 0.4f), 3f).OnComplete(() => Invoke(nameof(LoadMainMenu), 1f));
    }

    public void LoadMainMenu() => Scenes.Load(GameScenes.Garage);
}
