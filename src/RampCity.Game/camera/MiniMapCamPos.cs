using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The mini-map camera: straight above the player's car at its own height, turned so the car's heading is up,
/// with the car's marker (<see cref="playerArrow"/>) high above the car where only this camera sees it.
/// </summary>
public sealed class MiniMapCamPos : Script
{
    /// <summary>Height of the car marker; the map camera stands above it.</summary>
    public const float ArrowHeight = 1800f;

    public Transform? player;
    public Transform? playerArrow;
    public CitySceneManager? citySceneMan;

    protected override void OnFirstFrame() => citySceneMan = Objects.FindFirst<CitySceneManager>();

    protected override void OnFrame()
    {
        if (citySceneMan == null) return;
        if (player == null || !player.Alive())
        {
            player = VehicleRegistry.ActivePlayerVehicle?.Transform;
            return;
        }
        var p = player.Position;
        if (!Vec3.IsFinite(p)) return;
        var look = Quat.Euler(90f, player.EulerAngles.Y, 0f);
        Transform.SetPositionAndRotation(new Vector3(p.X, Transform.Position.Y, p.Z), look);
        playerArrow?.SetPositionAndRotation(new Vector3(p.X, ArrowHeight, p.Z), look);
    }
}
