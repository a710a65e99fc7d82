using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Boot-scene stand-in until the real loader: opens the development scene asked for on the command line, else "Garage".</summary>
public sealed class DevSceneJump : Script
{
    protected override void OnFirstFrame()
    {
        var target = DevLaunch.SceneAfterInit;
        if (string.IsNullOrEmpty(target)) { Scenes.Load(GameScenes.Garage); return; }
        if (int.TryParse(target, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index))
            Scenes.Load(index);
        else
            Scenes.Load(target);
    }
}
