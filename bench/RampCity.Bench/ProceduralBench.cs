/*
 * Measures how long procedural textures and meshes take to generate and prints one line for each.
 * Textures are listed as named delegates, each run three times with the fastest time kept; shapes
 * are added 1,000 times to a single builder and timed once. If a folder is given as the first
 * argument, the textures are also saved there, outside the timed section.
 */
using System.Diagnostics;
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Bench;

/// <summary>Time of the procedural texture generators and mesh shapes; optionally writes the pictures as PNGs.</summary>
static class ProceduralBench
{
    public static int Run(string[] args)
    {
        string? dir = args.Length > 0 ? args[0] : null;
        if (dir != null) Directory.CreateDirectory(dir);
        // The entries are delegates, so nothing is generated while the table is built and every
        // timed call does the full work.
        var textures = new (string Name, Func<Texture2D> Make)[]
        {
            ("checker", () => TextureGen.Checker(512, 512, 8, 8, Color.White, Color.Gray)),
            ("noise", () => TextureGen.Noise(512, 512, 1, 8, new Color(0.2f, 0.4f, 0.1f), new Color(0.5f, 0.7f, 0.3f))),
            ("stripes", () => TextureGen.Stripes(512, 512, 8, Color.Red, Color.White)),
            ("asphalt", () => TextureGen.Asphalt(512, 512, 2)),
            ("road-lanes", () => TextureGen.Road(256, 512, 3, RoadMarking.Lanes, 4)),
            ("road-crossing", () => TextureGen.Road(256, 512, 3, RoadMarking.Crossing)),
            ("office", () => TextureGen.Windows(512, 512, 4, FacadeStyle.Office, 4, 6)),
            ("apartment", () => TextureGen.Windows(512, 512, 5, FacadeStyle.Apartment, 4, 5)),
            ("brick", () => TextureGen.Windows(512, 512, 6, FacadeStyle.Brick, 3, 4)),
            ("glass", () => TextureGen.Windows(512, 512, 7, FacadeStyle.GlassTower, 6, 10, 0.25f)),
            ("sky", () => TextureGen.Sky(16, 512, new Color(0.2f, 0.42f, 0.8f), new Color(0.7f, 0.82f, 0.95f), new Color(0.45f, 0.45f, 0.42f))),
            ("text", () => TextureGen.Text("RAMP CITY\nrace 7 - 1:23.45", 4, Color.White, new Color(0.1f, 0.3f, 0.6f))),
        };
        Console.WriteLine("procedural textures (ms, best of 3):");
        foreach (var (name, make) in textures)
        {
            double best = double.MaxValue;
            Texture2D? tex = null;
            for (int i = 0; i < 3; i++)
            {
                var sw = Stopwatch.StartNew();
                tex = make();
                // Taking the minimum drops the one-time cost of compiling the generator on its
                // first call, as well as pauses from other work.
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"  {name,-14} {tex!.Width}x{tex.Height} {best,7:0.00}");
            // The picture from the third run is the one saved, under the table name, so names must
            // be unique and valid in a file name.
            if (dir != null) Png.Write(Path.Combine(dir, name + ".png"), tex.Image);
        }

        Console.WriteLine("procedural meshes (ms for 1000 shapes in one builder):");
        var shapes = new (string Name, Action<MeshBuilder> Add)[]
        {
            ("box", b => b.AddBox(Vector3.Zero, Vector3.One)),
            ("bevel box", b => b.AddBevelBox(Vector3.Zero, Vector3.One, 0.1f)),
            ("cylinder 16", b => b.AddCylinder(Vector3.Zero, 0.5f, 1f, 16)),
            ("sphere 16x10", b => b.AddSphere(Vector3.Zero, 0.5f, 16, 10)),
        };
        foreach (var (name, add) in shapes)
        {
            // The clock starts before the builder is created and is read after ToMesh, so buffer
            // growth and the final conversion count too.
            var sw = Stopwatch.StartNew();
            var b = new MeshBuilder();
            // The copies lie on a grid 32 wide: i = 999 lands at x = 7, z = 31. Each placement is
            // disposed before the next one begins.
            for (int i = 0; i < 1000; i++)
                using (b.Place(new Vector3(i % 32, 0, i / 32))) add(b);
            var mesh = b.ToMesh(name);
            Console.WriteLine($"  {name,-14} {sw.Elapsed.TotalMilliseconds,7:0.00}  ({mesh.TriangleCount} triangles)");
        }
        return 0;
    }
}
