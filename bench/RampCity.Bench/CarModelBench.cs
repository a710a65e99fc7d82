/*
 * Builds each car of the table twice in a row, so the first time includes making its meshes and
 * the second shows a copy that shares them, then walks the first copy's renderers to count
 * triangles and draw calls. The rim designs are built once each and timed as one total.
 */
using System.Diagnostics;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Bench;

/// <summary>Cost of building the car set: the first build of each car (meshes made) and later copies (meshes shared), with triangles and draw calls.</summary>
static class CarModelBench
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        Console.WriteLine("car models: first build (ms), another copy (ms), triangles, draw calls (sub-meshes of shown renderers)");
        double totalFirst = 0;
        for (int i = 0; i < CarTable.Count; i++)
        {
            var sw = Stopwatch.StartNew();
            var first = CarModels.Build(i);
            double firstMs = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            CarModels.Build(i);
            double againMs = sw.Elapsed.TotalMilliseconds;
            totalFirst += firstMs;
            int triangles = 0, draws = 0;
            // Triangles are summed over all renderers found, hidden ones too, while draw calls
            // count just those enabled and active, one per sub-mesh.
            foreach (var r in first.Root.GetComponentsInChildren<MeshRenderer>())
            {
                var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
                if (mesh == null) continue;
                triangles += mesh.TriangleCount;
                if (r.Enabled && r.GameObject.ActiveInHierarchy) draws += mesh.SubMeshCount;
            }
            Console.WriteLine($"  {first.Spec.Name,-24} {firstMs,7:0.0} {againMs,7:0.00} {triangles,6} {draws,4}");
        }
        // The rims follow the cars, so whatever the car builds already made is not paid for here.
        var rims = Stopwatch.StartNew();
        for (int i = 0; i < RimDesigns.Count; i++) RimModels.Build(i);
        Console.WriteLine($"  all ten cars {totalFirst:0} ms; 22 rims {rims.Elapsed.TotalMilliseconds:0.0} ms");
        return 0;
    }
}
