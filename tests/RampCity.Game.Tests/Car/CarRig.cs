using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.Car;

/// <summary>
/// A game host whose frames last exactly one physics step (h = 0.02 s), the test track's colliders, and
/// player car 0 spawned on the start line (registered, controllable, engine running) unless asked otherwise.
/// </summary>
internal sealed class CarRig : IDisposable
{
    public const float H = 0.02f;

    public GameHost Game { get; }
    public VP_CarController Car { get; private set; } = null!;

    public CarRig(int car = 0, string? scene = null, bool spawn = true, string tag = VP_CarController.PlayerTag,
        bool controllable = true, bool engine = true)
    {
        Game = new GameHost();
        Game.Host.FrameDelta = H;
        if (scene != null)
        {
            // The scene's name is what the car reads; its content is the test track alone (the next host
            // registers the real builder again).
            int index = scene == GameScenes.Garage ? GameScenes.GarageIndex : scene == GameScenes.City ? GameScenes.CityIndex : 500;
            Scenes.Register(index, scene, () => { });
            Scenes.LoadImmediate(scene);
        }
        DriveTestTrack.BuildColliders();
        Game.Step(1);
        if (spawn) Car = Spawn(car, DriveTestTrack.Start, tag, controllable, engine);
    }

    public VP_CarController Spawn(int index, Vector3 at, string tag = VP_CarController.PlayerTag, bool controllable = true, bool engine = true)
    {
        var template = tag == VP_CarController.ComputerTag ? CarTemplates.ComputerTemplate(index) : CarTemplates.PlayerTemplate(index);
        string oldTag = template.Tag;
        template.Tag = tag;
        try
        {
            Car = (VP_CarController)VehicleRegistry.Spawn(template, at, Quaternion.Identity, true, controllable, engine)!;
        }
        finally { template.Tag = oldTag; }
        return Car;
    }

    /// <summary>Steps <paramref name="steps"/> frames of one physics step each.</summary>
    public void Steps(int steps = 1) => Game.Step(steps);

    public void Dispose() => Game.Dispose();
}
