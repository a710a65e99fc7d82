/*
 * Times one cold build of the city layout, then a run of repeated ones, and prints the spread with
 * the contents of the first result. The counts and the track table come from that first layout;
 * the repeats serve for timing and allocation.
 */
using System.Diagnostics;
using RampCity.Game.CityData;

namespace RampCity.Bench;

/// <summary>Builds the city layout a number of times and reports the build time and what it holds.</summary>
static class CityLayoutBench
{
    public static int Run(string[] args)
    {
        // A missing or unreadable count gives 20; the median below needs at least one run.
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20;
        var sw = Stopwatch.StartNew();
        var first = CityLayout.Build();
        double cold = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine("  first build stages: " + string.Join(", ", first.BuildTimes.Select(t => $"{t.Stage} {t.Ms:0.0} ms")));
        var times = new double[runs];
        long bytes = 0;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            CityLayout.Build();
            times[i] = sw.Elapsed.TotalMilliseconds;
            // Overwritten on each pass, so the figure printed is that of the last timed build.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Printed before the sort, so the times appear in the order they were run.
        Console.WriteLine("  builds: " + string.Join(" ", times.Select(t => t.ToString("0"))));
        Array.Sort(times);
        var roads = first.Roads;
        // One more build, outside the timed set, supplies warm stage times to compare with the
        // first build's.
        var last = CityLayout.Build();
        Console.WriteLine("  stages: " + string.Join(", ", last.BuildTimes.Select(t => $"{t.Stage} {t.Ms:0.0} ms")));
        Console.WriteLine($"city-layout: first build {cold:0.0} ms, then median {times[runs / 2]:0.0} ms, max {times[^1]:0.0} ms over {runs} builds, {bytes / 1024.0 / 1024.0:0.0} MB allocated per build");
        Console.WriteLine($"  roads: {roads.Nodes.Count} nodes, {roads.Segments.Count} segments, {roads.TotalLength / 1000f:0.0} km, {roads.CountComponents()} component(s), nav {roads.Nav.Polygons.Count} polygons, {roads.Nav.TotalArea / 1e6f:0.00} km2");
        Console.WriteLine($"  {first.Buildings.Count} buildings, {first.Trees.Count} trees, {first.Anchors.Count} anchors, {first.Skyline.Count} skyline blocks, {first.LastKnownPos.Count} spawn and {first.SpawnPoints_P1.Count} respawn points, {first.Furniture.Count} street furniture");
        // The factor 3.6 turns metres per second into km/h: 3000 m in 120 s is 25 m/s, or 90 km/h.
        foreach (var t in first.Tracks)
            Console.WriteLine($"  {(t.Kind == TrackKind.Race ? "R" : "C")}{t.Number,-2} {t.Name,-24} lap {t.Length,6:0} m x{t.LapsDriven} = {t.RaceDistance / 1000f,5:0.00} km, lap {t.LapSeconds,5:0.0} s, race {t.RaceSeconds,5:0.0} s ({t.RaceDistance / t.RaceSeconds * 3.6f,3:0} km/h), {t.Checkpoints.Length} cp, {t.Waypoints.Length} wp, {t.BrakeZones.Length} brake, {t.BoostZones.Length} boost");
        return 0;
    }
}
