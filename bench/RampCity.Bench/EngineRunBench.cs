using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RampCity.Desktop.Audio;
using RampCity.Engine;
using RampCity.Game;

namespace RampCity.Bench;

/// <summary>
/// Records a car's engine through the desktop mixer, headless: a second at idle, a blip into the rev
/// limiter in neutral, then full gas from a standstill through the gears, heard from the chase position.
/// Writes a mono 16-bit WAV and prints the gear changes and the mixer's cost.
/// </summary>
static class EngineRunBench
{
    public const int Rate = 22050;
    const float Fps = 60f;

    public static int Run(string[] args)
    {
        string path = args.Length > 0 ? args[0] : "engine-run.wav";
        float seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 15f;
        int car = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        using var host = new HeadlessHost();
        GameStatics.ResetAll();
        GameScenes.RegisterAll();
        var mixer = new SoftwareMixer(Rate);
        AudioOutput.Backend = mixer;
        try
        {
            DriveTestTrack.BuildColliders();
            host.Step(1);
            var c = (VP_CarController)VehicleRegistry.Spawn(CarTemplates.PlayerTemplate(car), DriveTestTrack.Start, Quaternion.Identity, true, true, true)!;
            c.useTurbo = true;
            var ears = new GameObject("Main Camera", c.Transform);
            ears.Transform.LocalPosition = new Vector3(0f, 2f, -6f);
            ears.AddComponent<AudioListener>();
            var pilot = new GameObject("Pilot").AddComponent<DriveTestPilot>(p => { p.car = c; p.point = DriveTestTrack.Start; p.targetKmh = 0f; });

            var block = new float[1024 * 2];
            var mono = new List<float>((int)(seconds * Rate) + 2048);
            double owed = 0;
            int frames = (int)(seconds * Fps), shifts = 0;
            bool changing = false;
            var sw = new Stopwatch();
            for (int f = 0; f < frames; f++)
            {
                float t = f / Fps;
                // 0-1 s idle; 1-2.6 s neutral at full gas into the limiter; then full gas through the gears.
                c.NGear = t >= 1f && t < 2.6f;
                pilot.targetKmh = t >= 1f ? 400f : 0f;
                host.Step(1);
                if (c.changingGear && !changing) shifts++;
                changing = c.changingGear;
                sw.Start();
                mixer.Update();
                owed += Rate / Fps;
                while (owed >= 1024)
                {
                    mixer.Mix(block, 1024);
                    for (int i = 0; i < 1024; i++) mono.Add(0.5f * (block[2 * i] + block[2 * i + 1]));
                    owed -= 1024;
                }
                sw.Stop();
            }
            Wav.Write(path, new AudioClip("engine run", mono.ToArray(), 1, Rate));
            Console.WriteLine($"engine-run: {c.Name} {seconds:0} s, {shifts} gear changes, {c.speed:0} km/h at the end, gear {c.currentGear + 1}");
            Console.WriteLine($"  mixer {sw.Elapsed.TotalMilliseconds / frames:0.000} ms per frame; wrote {path}");
            return 0;
        }
        finally
        {
            AudioOutput.Backend = null;
        }
    }
}
