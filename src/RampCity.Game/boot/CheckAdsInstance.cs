using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Sends a run that did not start in the boot scene back there: without the advert facade (made in "Init")
/// it covers the screen and loads "Init"; with it, it uncovers the screen and switches on its objects.
/// </summary>
public sealed class CheckAdsInstance : Script
{
    /// <summary>A full-screen cover shown while the run goes back to "Init".</summary>
    public GameObject? PerdeCanvas;
    /// <summary>Objects switched on when the run came through "Init".</summary>
    public GameObject?[] activateThese = Array.Empty<GameObject?>();

    protected override void OnCreated()
    {
        if (!WebsiteAdsManager.Instance.Alive())
        {
            if (PerdeCanvas.Alive()) PerdeCanvas!.SetActive(true);
            Scenes.Load(GameScenes.Init);
            return;
        }
        if (PerdeCanvas.Alive()) PerdeCanvas!.SetActive(false);
        foreach (var go in activateThese)
            if (go.Alive()) go!.SetActive(true);
    }
}
