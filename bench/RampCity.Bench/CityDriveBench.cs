/*
 * Measures free drive from a cold scene build to steady driving. Run builds the city three times,
 * moves the player's car to the last grid place of race 0 and hands it to KeyboardPilot, which
 * presses the same keys a player would. It waits for the intro to release the controls, drives a
 * short warm-up, then measures either engine ticks alone or whole drawn frames in a window. In
 * both modes the pilot must act before the tick, so that its keys count in that frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RampCity.Desktop.Rendering;
using RampCity.Engine;
using RampCity.Game;
using RampCity.Game.CityData;

namespace RampCity.Bench;

/// <summary>
/// Free drive in the city as a player starts it: the scene build (with the car, the cameras and the interface),
/// the intro flight, then the car driven from the keyboard round race 0's waypoint loop behind the chase camera,
/// headless (ms and bytes per frame) or in a 1280x720 window (frames per second, draw calls, triangles).
/// </summary>
static class CityDriveBench
{
    /// <summary>city-drive [frames] [quality 0-2] [headless] [profile]</summary>
    public static int Run(string[] args)
    {
        // The first two places are parsed as numbers, so the words headless and profile have to
        // come after both.
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1200;
        int quality = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : GraphicsQuality.DefaultLevel;
        bool headless = Array.IndexOf(args, "headless") >= 0;
        bool profile = Array.IndexOf(args, "profile") >= 0;

        using var host = new HeadlessHost();

        BootServices.StandIn();
        Log.Enabled = false;
        GraphicsQuality.SetLevel(quality);
        // The city's options panel applies the stored quality when the city starts.
        SettingsStore.SetInt(SettingsKeys.selectedQualityNumber, quality);
        GameScenes.RegisterAll();
        Console.WriteLine("city-drive: the city scene in free drive, built three times (the first one cold)");
        var builds = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            // Applied before each load, because the city reads its mode while it starts.
            DevCityEntry.Apply(DevMode.Free, 0, 0);
            var sw = Stopwatch.StartNew();
            Scenes.LoadImmediate(GameScenes.City);
            double load = sw.Elapsed.TotalMilliseconds;
            // The stopwatch keeps running through this step, so the second figure includes the
            // first.
            host.Step(1); // the start-up spawns the car in the first frame
            builds.Add(sw.Elapsed.TotalMilliseconds);
            Console.WriteLine($"  build {i + 1}: scene {load:0} ms (the world {RampCity.Game.CityWorld.CityWorld.LastBuild?.TotalMs:0} ms), with its first frame {builds[^1]:0} ms");
        }

        var city = Objects.FindFirst<CitySceneManager>()!;
        var car = city.racersVP_Controller[0]!;
        var track = CityLayout.Default.Race(0);
        // Lifted half a metre so that the car settles onto the road instead of starting inside it.
        car.rigid!.Position = track.Grid[^1].Position + new Vector3(0f, 0.5f, 0f);
        car.rigid.Rotation = track.Grid[^1].Rotation;
        host.Step(1);
        // The pilot reads the car's place and heading as it is created, which is why the move and
        // a frame come first.
        var pilot = new KeyboardPilot(car, track.Waypoints);

        if (headless)
        {
            while (!city.activateExternalKeys) host.Step(1);
            // Two seconds of driving bring the car up to speed before anything is counted.
            for (int i = 0; i < 120; i++) { pilot.Drive(); host.Step(1); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var times = new double[frames];
            var sw = new Stopwatch();
            for (int f = 0; f < frames; f++)
            {
                sw.Restart();
                pilot.Drive();
                EngineLoop.Tick(1f / 60f);
                times[f] = sw.Elapsed.TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            // The times are sorted, so with 1200 frames the median is entry 600 and the 95th
            // percentile entry 1140.
            Console.WriteLine($"  headless free drive, {frames} frames: median {times[frames / 2]:0.000} ms per frame, 95th percentile {times[frames * 95 / 100]:0.000} ms, {bytes / (double)frames:0} bytes allocated per frame");
            Console.WriteLine($"  the car drove {pilot.Distance:0} m and passed {pilot.Passed} waypoints (top {pilot.TopKmh:0} km/h)");
            return 0;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RampCity city-drive");
        // Zero lifts raylib's frame limit; a cap would hide the real cost of a frame.
        Raylib.SetTargetFPS(0);
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("city-drive: no window (run it under xvfb-run)"); return 2; }
        Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var renderer = new WorldRenderer();
        try
        {
            void Frame()
            {
                pilot.Drive();
                EngineLoop.Tick(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw();
                Raylib.EndDrawing();
            }
            while (!city.activateExternalKeys) Frame();
            for (int i = 0; i < 60; i++) Frame();
            var r = WindowFrames.Measure(frames, 0, profile, _ => Frame());
            Console.WriteLine($"  driving at 1280x720, quality {GraphicsQuality.Level} ({GraphicsQuality.Current.Name}), {frames} frames: {r.FpsLine()}");
            Console.WriteLine($"  {r.PerFrame(r.Draws):0} draw calls per frame (most {r.MaxDraws}), {r.PerFrame(r.Triangles):0} triangles per frame (most {r.MaxTriangles}); {r.PerFrame(r.Allocated):0} bytes allocated per frame");
            r.PrintPasses(profile);
            Console.WriteLine($"  the car drove {pilot.Distance:0} m and passed {pilot.Passed} waypoints (top {pilot.TopKmh:0} km/h)");
            return 0;
        }
        finally
        {
            // The renderer goes first, since its graphics resources belong to the context that
            // closes with the window.
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Holds W and steers with A and D towards the next waypoint of a loop, lifting before sharp turns; stuck
    /// against something, it backs off for a second and a half.
    /// </summary>
    sealed class KeyboardPilot(VP_CarController car, Vector3[] waypoints)
    {
        int next = Nearest(waypoints, car.Transform.Position, car.Transform.Forward);
        Vector3 last = car.Transform.Position;
        /// <summary>
        /// Both are in seconds: how long the car has been slow, and how much of the current
        /// back-off remains.
        /// </summary>
        float stuck, reversing;
        public float Distance { get; private set; }
        public int Passed { get; private set; }
        public float TopKmh { get; private set; }

        /// <summary>
        /// Call once per frame of 1/60 s; the timers and the distance count on that pace. Each call
        /// sets all four driving keys, so no key stays down from an earlier decision.
        /// </summary>
        public void Drive()
        {
            if (!car.Alive() || waypoints.Length == 0) return;
            const float dt = 1f / 60f;
            var p = car.Transform.Position;
            Distance += Vector3.Distance(p, last);
            last = p;
            TopKmh = MathF.Max(TopKmh, car.speed);
            var to = waypoints[next] - p;
            to.Y = 0f;
            // Within 7 m, measured flat, counts as reached; the modulo leads from the last
            // waypoint back to the first.
            if (to.Length() < 7f) { next = (next + 1) % waypoints.Length; Passed++; }
            var fwd = car.Transform.Forward;
            fwd.Y = 0f;
            float angle = Vec3.SignedAngle(fwd, to, Vector3.UnitY);
            stuck = car.speed < 4f ? stuck + dt : 0f;
            // Two seconds below 4 km/h start a back-off. The slow timer also runs while reversing,
            // so a car that stays slow throughout has 1.5 s on it at the end and backs off again
            // about half a second later.
            if (stuck > 2f) { reversing = 1.5f; stuck = 0f; }
            if (reversing > 0f)
            {
                reversing -= dt;
                Input.SetKey(Key.W, false);
                Input.SetKey(Key.S, true);
                // Steering is swapped while reversing, so that the nose still swings towards the
                // waypoint.
                Input.SetKey(Key.D, angle < 0f);
                Input.SetKey(Key.A, angle > 0f);
                return;
            }
            // A dead zone of 3 degrees either side keeps the car from twitching on the straight.
            Input.SetKey(Key.D, angle > 3f);
            Input.SetKey(Key.A, angle < -3f);
            // Slow for the bend at the next waypoint and while pointing away from it.
            var after = waypoints[(next + 1) % waypoints.Length] - waypoints[next];
            after.Y = 0f;
            float bend = MathF.Abs(Vec3.SignedAngle(to, after, Vector3.UnitY));
            // With a 60 degree bend ahead the target is 95 km/h at 80 m away and 40 at 49 m. For
            // 40 the gas is held below 37 and the brake above 50, and the car coasts in between.
            float target = to.Length() < 50f && bend > 25f ? 40f : MathF.Abs(angle) > 25f ? 35f : 95f;
            Input.SetKey(Key.W, car.speed < target - 3f);
            Input.SetKey(Key.S, car.speed > target + 10f);
        }

        /// <summary>The nearest waypoint ahead of the car.</summary>
        static int Nearest(Vector3[] points, Vector3 at, Vector3 forward)
        {
            // Index 0 is also the answer when no waypoint lies ahead.
            int best = 0;
            float bestD = float.MaxValue;
            for (int i = 0; i < points.Length; i++)
            {
                var d = points[i] - at;
                // A negative dot product means the point is behind, so the car does not begin by
                // turning round.
                if (Vector3.Dot(d, forward) < 0f) continue;
                float l = d.LengthSquared();
                if (l < bestD) { bestD = l; best = i; }
            }
            return best;
        }
    }
}
