using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.Cameras;

/// <summary>
/// The city's camera rig over the flat test track with a player car on the start line: what the camera rules
/// are tested against. <see cref="Freeze"/> takes the car's controller out so a test can set its speed and
/// direction itself.
/// </summary>
public sealed class CameraFixture : IDisposable
{
    public GameHost Game { get; }
    public CitySceneManager City { get; }
    public CityCameras.Rig Rig { get; }
    public VP_CarController Car { get; }
    public VP_Camera Cam => Rig.PlayerCamera;

    public CameraFixture(bool airControl = false, bool introAtStart = false)
    {
        Game = new GameHost();
        DriveTestTrack.BuildColliders();
        City = new GameObject(CityStartup.ManagerName).AddComponent<CitySceneManager>();
        Rig = CityCameras.Build(City, CityScene.Layers, introAtStart ? CityCameras.Start.Intro : CityCameras.Start.Player);
        Game.Step(1);
        Car = (VP_CarController)VehicleRegistry.Spawn(CarTemplates.PlayerTemplate(0), DriveTestTrack.Start, Quaternion.Identity, true, true, true)!;
        if (airControl) Car.GameObject.AddComponent<airControl>();
        Game.Step(30); // settle on the springs; the camera has taken the car
    }

    /// <summary>The controller stops driving; the test writes its speed and direction.</summary>
    public void Freeze(float speedKmh = 0f, int direction = 1)
    {
        Car.Enabled = false;
        Car.speed = speedKmh;
        Car.direction = direction;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(float seconds) => Game.StepSeconds(seconds);

    public Vector3 CarPosition => Car.Transform.Position;
    public Vector3 CameraPosition => Cam.Transform.Position;

    /// <summary>How far ahead of the car (along its nose) the camera stands; negative behind it.</summary>
    public float CameraAhead => Vector3.Dot(CameraPosition - CarPosition, Car.Transform.Forward);

    public void Dispose() => Game.Dispose();
}
