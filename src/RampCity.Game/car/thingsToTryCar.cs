using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// A test helper for trying a car in any scene: when its scene starts it selects free drive and spawns
/// <see cref="car1"/> at <see cref="lastKnownPos"/>, registered as the player car, controllable and with its
/// engine running. No scene of the game places it.
/// </summary>
public sealed class thingsToTryCar : Script
{
    /// <summary>The car template to spawn.</summary>
    public GameObject? car1;
    /// <summary>Where it appears (position and rotation).</summary>
    public Transform? lastKnownPos;

    protected override void OnFirstFrame()
    {
        MainMenuController.isFreeDriveSelected = true;
        if (car1 == null || !car1.Alive() || lastKnownPos == null || !lastKnownPos.Alive())
        {
            Log.Warning($"[car] {Name}: no car template or spawn point to try; nothing spawned");
            return;
        }
        VehicleRegistry.Spawn(car1, lastKnownPos.Position, lastKnownPos.Rotation,
            registerAsPlayerVehicle: true, controllable: true, engineRunning: true);
    }
}
