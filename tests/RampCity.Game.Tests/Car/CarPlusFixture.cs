using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.Car;

/// <summary>A car on the flat test track, with a probe that records what every physics step left behind.</summary>
sealed class CarOnTrack : IDisposable
{
    public GameHost Game { get; }
    public VP_CarController Car { get; }
    public StepProbe Probe { get; }

    CarOnTrack(GameHost game, VP_CarController car, StepProbe probe)
    {
        Game = game;
        Car = car;
        Probe = probe;
    }

    /// <summary>A player car (or a computer car) on the start line; <paramref name="muted"/> stores "soundOnOFF" = 1 first.</summary>
    public static CarOnTrack Start(bool computer = false, bool muted = false, int index = 0, Action? beforeSpawn = null)
    {
        var game = new GameHost();
        SettingsStore.SetInt(SettingsKeys.soundOnOFF, muted ? 1 : 0);
        DriveTestTrack.BuildColliders();
        beforeSpawn?.Invoke();
        game.Step(1);
        var template = computer ? CarTemplates.ComputerTemplate(index) : CarTemplates.PlayerTemplate(index);
        var car = (VP_CarController)VehicleRegistry.Spawn(template, DriveTestTrack.Start, Quaternion.Identity, !computer, true, true)!;
        var probe = new GameObject("Step Probe").AddComponent<StepProbe>(p => p.car = car);
        game.Step(20);
        return new CarOnTrack(game, car, probe);
    }

    public void Steps(int physicsSteps)
    {
        int target = Probe.Steps + physicsSteps;
        Game.StepUntil(() => Probe.Steps >= target, physicsSteps * 4 + 10);
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Counts physics steps (it runs after the car's own step) and the steps that burnt NOS.</summary>
sealed class StepProbe : Script
{
    public VP_CarController? car;
    public int Steps, NosSteps, PlayerFlagSteps;
    public float LastNos;

    protected override void OnPhysicsStep()
    {
        if (car == null) return;
        Steps++;
        if (car.NoS < LastNos - 1e-4f) NosSteps++;
        if (VP_CarController.isNosUsing_P1) PlayerFlagSteps++;
        LastNos = car.NoS;
    }

    public void ResetCounts()
    {
        NosSteps = PlayerFlagSteps = 0;
        LastNos = car?.NoS ?? 0f;
    }
}
