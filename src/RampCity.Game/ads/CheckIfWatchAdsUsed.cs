using System.Collections;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Keeps a watch-adverts button hidden: at once in the menu, 2 s of game time after it appears in the boot scene.</summary>
public sealed class CheckIfWatchAdsUsed : Script
{
    public GameObject? WatchAdsButton;

    bool subscribed;

    protected override void OnCreated()
    {
        HideLaterInBootScene();
        Scenes.Loaded += OnSceneLoaded;
        subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (subscribed) Scenes.Loaded -= OnSceneLoaded;
    }

    void OnSceneLoaded(SceneInfo scene)
    {
        if (scene.BuildIndex == GameScenes.GarageIndex) Hide();
        else HideLaterInBootScene();
    }

    void HideLaterInBootScene()
    {
        if (Scenes.ActiveIndex == GameScenes.InitIndex && GameObject.ActiveInHierarchy) StartRoutine(HideAfter(2f));
    }

    IEnumerator HideAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Hide();
    }

    void Hide()
    {
        if (WatchAdsButton.Alive()) WatchAdsButton!.SetActive(false);
    }
}
