using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RampCity.Engine;
using RampCity.Game;

namespace RampCity.Bench;

/// <summary>
/// The player's car driven through its on-screen controls (gas and NOS held by their keys): ms and bytes
/// allocated per frame for the car with its sounds, lights, dashboards and the driving interface.
/// </summary>
static class CarHudBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1200;
        using var host = new HeadlessHost();
        GameStatics.ResetAll();
        GameScenes.RegisterAll();
        DriveTestTrack.BuildColliders();
        var hud = CarHudBuilder.Build();
        host.Step(1);
        var car = (VP_CarController)VehicleRegistry.Spawn(CarTemplates.PlayerTemplate(0), DriveTestTrack.Start, Quaternion.Identity, true, true, true)!;
        car.useNOS = car.useTurbo = true;
        car.lowBeamHeadLightsOn = true;
        car.indicatorsOn = IndicatorsOn.All;
        new GameObject("Main Camera").AddComponent<AudioListener>();
        Input.SetKey(Key.W, true);
        host.Step(120);
        Input.SetKey(Key.LeftShift, true);
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            if (i % 240 == 120) Input.SetKey(Key.LeftShift, false);
            if (i % 240 == 0) Input.SetKey(Key.LeftShift, true);
            host.Step(1);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        Input.ReleaseAll();
        Console.WriteLine($"car-hud: {frames} frames, {sw.Elapsed.TotalMilliseconds / frames:0.000} ms and {bytes / (double)frames:0} bytes per frame; {car.speed:0} km/h, NOS {car.NoS:0}, {hud.Buttons.controllerNumber} scheme");
        return 0;
    }
}
