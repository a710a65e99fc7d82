/*
 * Builds a repeatable city for measuring the renderer: lights and post effects, a ground plane, a
 * 20 by 20 grid of blocks, and cars that loop along the streets. Build places pavement slabs and
 * buildings first, then fills up with street furniture until the static prop count is reached.
 * Props share a few meshes and materials, and their sizes come from a random generator with a
 * fixed seed. Once running, LoopDriver sets each car's pose from the distance it has travelled,
 * and ChaseCamera eases the camera after the first car.
 */
using System.Numerics;
using RampCity.Engine;

using RampCity.Game;

namespace RampCity.Bench;

/// <summary>
/// The render benchmark's city: a grid of blocks with 5,000 static props (buildings, trees, lamp posts,
/// barrels) and five cars driving round the blocks, with a chase camera on the first car.
/// </summary>
internal static class RenderBenchScene
{
    /// <summary>
    /// Counts pavement slabs, buildings and street furniture together; the ground plane is not
    /// included.
    /// </summary>
    public const int PropCount = 5000;
    public const int CarCount = 5;
    const int Blocks = 20;
    const float BlockSize = 60f;
    const float Street = 20f;
    /// <summary>
    /// Distance from one block to the next, 80. Street centre lines therefore lie at 10 + 80 * k on
    /// both axes.
    /// </summary>
    const float Pitch = BlockSize + Street;

    /// <summary>Drives a car round a rectangle of streets at a steady speed.</summary>
    internal sealed class LoopDriver : Script
    {
        /// <summary>
        /// Corner of the loop with the smallest X and Z; the car leaves it along +Z.
        /// </summary>
        public Vector3 Corner;
        /// <summary>
        /// Three pitches, 240, so a loop that starts on a street centre line stays on centre lines
        /// along all four sides.
        /// </summary>
        public float Side = Pitch * 3f;
        public float Speed = 16f;
        public float Distance;

        protected override void OnFrame()
        {
            // The pose is computed afresh from Distance, so no drift builds up over many laps.
            // With Side = 240 a lap is 960: Distance 500 gives leg 2 and along 20, which puts the
            // car at Corner + (240, 0, 220), heading −Z.
            Distance = (Distance + Speed * Time.DeltaTime) % (Side * 4f);
            int leg = (int)(Distance / Side);
            float along = Distance - leg * Side;
            var (dir, start) = leg switch
            {
                0 => (Vector3.UnitZ, Corner),
                1 => (Vector3.UnitX, Corner + new Vector3(0, 0, Side)),
                2 => (-Vector3.UnitZ, Corner + new Vector3(Side, 0, Side)),
                _ => (-Vector3.UnitX, Corner + new Vector3(Side, 0, 0)),
            };
            Transform.Position = start + dir * along;
            Transform.Rotation = Quat.LookRotation(dir);
        }
    }

    /// <summary>Keeps the camera behind and above a car.</summary>
    internal sealed class ChaseCamera : Script
    {
        public Transform? Target;

        protected override void OnLateFrame()
        {
            if (Target == null) return;
            // Holds the car's forward direction; subtracting it below puts the camera behind the
            // car, and adding it aims the view ahead.
            var back = Target.Forward;
            var want = Target.Position - back * 11f + new Vector3(0f, 4.5f, 0f);
            // At 60 frames per second this covers a tenth of the remaining gap per frame. The
            // clamp keeps a long frame, above a sixth of a second, from overshooting the wanted
            // point.
            Transform.Position = Vector3.Lerp(Transform.Position, want, Mathx.Clamp01(Time.DeltaTime * 6f));
            Transform.LookAt(Target.Position + back * 6f + new Vector3(0f, 1.2f, 0f));
        }
    }

    public static void Build()
    {
        // Comes first, so that the fog distances set next are not reset again.
        RenderEnvironment.Reset();
        RenderEnvironment.FogStart = 150f;
        RenderEnvironment.FogEnd = 520f;
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(42f, -40f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(1f, 0.95f, 0.85f); l.CastShadows = true; });
        var volume = new GameObject("Post Volume").AddComponent<PostVolume>();
        volume.Profile.Add<Vignette>().Intensity = 0.3f;
        volume.Profile.Add<ColorAdjustments>().Saturation = 10f;

        // The grid is 1,600 long on each side. The ground gets 400 more, which leaves a margin of
        // 200 around the city.
        float extent = Blocks * Pitch;
        var asphalt = Mat("asphalt", new Color(0.3f, 0.31f, 0.33f), 0.05f);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(extent * 0.5f, 0f, extent * 0.5f);
        ground.AddComponent<MeshFilter>().SharedMesh = DevMeshes.Plane(new Vector2(extent + 400f, extent + 400f), new Vector2(1f, 1f));
        ground.AddComponent<MeshRenderer>(r => { r.SharedMaterial = asphalt; r.IsStatic = true; r.CastShadows = false; });
        var pavement = Mat("pavement", new Color(0.62f, 0.6f, 0.56f), 0.05f);

        Material[] walls =
        {
            Mat("plaster", new Color(0.86f, 0.82f, 0.72f), 0.1f),
            Mat("brick", new Color(0.66f, 0.34f, 0.26f), 0.05f),
            Mat("glass tower", new Color(0.42f, 0.56f, 0.7f), 0.8f),
            Mat("concrete", new Color(0.7f, 0.7f, 0.7f), 0.05f),
        };
        var treeMat = Mat("trees", Color.White, 0.05f);
        var lampMat = Mat("lamp posts", new Color(0.25f, 0.27f, 0.3f), 0.6f);
        var barrelMat = Mat("barrels", new Color(0.85f, 0.35f, 0.1f), 0.4f);
        // One unit cube serves all buildings and slabs; the object's scale gives each its
        // dimensions.
        var unitBox = DevMeshes.Box(Vector3.One, "building");
        var tree = TreeMesh();
        var lamp = DevMeshes.Cylinder(0.15f, 6f, 6, "lamp post");
        var barrel = DevMeshes.Cylinder(0.45f, 1.1f, 8, "barrel");

        // The fixed seed makes every run draw the same buildings. Each takes width, depth, height
        // and wall in that order, so an added or moved draw changes all later ones.
        var rng = new Random(7);
        int placed = 0;
        // Buildings: a ring of six or seven per block, on a pavement slab.
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
            {
                // Each block comes after its street, so block 0 spans 20 to 80.
                var origin = new Vector3(bx * Pitch + Street, 0f, bz * Pitch + Street);
                var slab = Static("Pavement", unitBox, pavement, origin + new Vector3(BlockSize * 0.5f, 0.1f, BlockSize * 0.5f), new Vector3(BlockSize, 0.2f, BlockSize), shadows: false);
                slab.Transform.EulerAngles = Vector3.Zero;
                placed++;
                int n = 6 + (bx + bz) % 2;
                // A row of 20 blocks takes 150 props, slabs included, so the limit of 2,700 is
                // reached exactly after 18 rows. The last two rows get only their slabs, which
                // brings the count to 2,740.
                for (int i = 0; i < n && placed < 2700; i++)
                {
                    float w = 10f + (float)rng.NextDouble() * 10f;
                    float d = 10f + (float)rng.NextDouble() * 10f;
                    // The power skews heights towards the low end of 8 to 68, giving many low
                    // buildings and few towers.
                    float h = 8f + (float)Math.Pow(rng.NextDouble(), 2.2) * 60f;
                    // Three columns at 12, 30 and 48 and two rows at 12 and 46, with a seventh
                    // building in the middle. Half a width is at most 10, so every footprint stays
                    // within the 60 of its block.
                    float x = 12f + (i % 3) * 18f;
                    float z = i < 3 ? 12f : 46f;
                    if (i == 6) { x = 30f; z = 30f; }
                    Static("Building", unitBox, walls[rng.Next(walls.Length)], origin + new Vector3(x, h * 0.5f, z), new Vector3(w, h, d));
                    placed++;
                }
            }
        // Street furniture on the pavements, block by block, until the count is reached.
        ReadOnlySpan<Vector2> spots = stackalloc Vector2[] { new(3f, 3f), new(30f, 2.5f), new(57f, 30f), new(30f, 57.5f), new(2.5f, 30f), new(57f, 57f) };
        // The remaining 2,260 props need fewer than the 2,400 spots available, so the block number
        // never wraps and no spot is used twice.
        for (int k = 0; placed < PropCount; k++)
        {
            int block = k / spots.Length % (Blocks * Blocks);
            // Height 0.2 is the top of the slab. Blocks fill along X first here, while the
            // buildings fill along Z first.
            var origin = new Vector3(block % Blocks * Pitch + Street, 0.2f, block / Blocks * Pitch + Street);
            var spot = spots[k % spots.Length];
            var pos = origin + new Vector3(spot.X, 0f, spot.Y);
            switch (k % 5)
            {
                case 0: case 1: case 2: Static("Tree", tree, treeMat, pos, Vector3.One); break;
                case 3: Static("Lamp post", lamp, lampMat, pos, Vector3.One); break;
                default: Static("Barrel", barrel, barrelMat, pos, Vector3.One); break;
            }
            placed++;
        }

        // A few street lamps that really shine.
        for (int i = 0; i < 4; i++)
        {
            var l = new GameObject("Street Light " + i);
            l.Transform.Position = new Vector3(Street * 0.5f + (8 + i) * Pitch, 5f, Pitch * 8f + 30f);
            l.AddComponent<Light>(x => { x.Type = LightType.Point; x.Color = new Color(1f, 0.75f, 0.45f); x.Intensity = 1.6f; x.Range = 16f; });
        }

        Transform? first = null;
        for (int c = 0; c < CarCount; c++)
        {
            var car = MakeCar(c);
            // Loops round blocks in the middle of the city.
            var corner = new Vector3(Street * 0.5f + (7 + c % 3 * 2) * Pitch, 0f, Street * 0.5f + (7 + c / 3 * 3) * Pitch);
            // The loops start at three street positions along X and two along Z. Different start
            // distances and speeds, from 14 to 20, keep the cars from moving in step.
            car.AddComponent<LoopDriver>(d => { d.Corner = corner; d.Distance = c * 40f; d.Speed = 14f + c * 1.5f; });
            first ??= car.Transform;
        }

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Needs at least one car, since first stays null otherwise.
        cam.Transform.Position = first!.Position + new Vector3(0f, 5f, -11f);
        cam.AddComponent<Camera>(x => { x.FieldOfView = 60f; x.FarClip = 900f; });
        cam.AddComponent<ChaseCamera>(x => x.Target = first);
    }

    static GameObject MakeCar(int index)
    {
        Color[] paints = { new(0.8f, 0.06f, 0.08f), new(0.1f, 0.3f, 0.85f), new(0.95f, 0.75f, 0.1f), new(0.1f, 0.6f, 0.3f), new(0.9f, 0.9f, 0.92f) };
        var paint = new Material("paint " + index, ShaderKind.CarPaint) { Color = paints[index % paints.Length] };
        paint.SetColor(Material.FresnelColorProperty, new Color(1f, 1f, 1f, 0.6f));
        paint.SetColor(Material.FresnelColor2Property, Color.White);
        paint.SetFloat(Material.FresnelPowerProperty, 3f);
        paint.SetFloat(Material.SmoothnessProperty, 0.85f);
        var dark = Mat("tyres", new Color(0.08f, 0.08f, 0.09f), 0.2f);
        var glass = new Material("car glass", ShaderKind.Transparent) { Color = new Color(0.2f, 0.25f, 0.3f, 0.7f) };
        var car = new GameObject("Car " + index);
        Part(car, "Body", DevMeshes.Box(new Vector3(1.9f, 0.7f, 4.3f)), paint, new Vector3(0f, 0.65f, 0f));
        Part(car, "Cabin", DevMeshes.Box(new Vector3(1.6f, 0.55f, 2.1f)), glass, new Vector3(0f, 1.25f, -0.2f));
        var wheel = DevMeshes.Cylinder(0.38f, 0.3f, 12, "wheel");
        for (int w = 0; w < 4; w++)
        {
            float x = w % 2 == 0 ? -0.95f : 0.95f;
            float z = w < 2 ? 1.35f : -1.35f;
            // The offset has the opposite sign to x, so it moves the wheel outwards, from 0.95 to
            // 1.10 on either side. The height equals the wheel radius, which makes the tyre touch
            // y = 0.
            var part = Part(car, "Wheel " + w, wheel, dark, new Vector3(x - (x > 0 ? -0.15f : 0.15f), 0.38f, z));
            part.Transform.LocalEulerAngles = new Vector3(0f, 0f, x > 0 ? -90f : 90f);
        }
        car.AddComponent<BlobShadow>(b => b.Size = new Vector2(2.2f, 4.6f));
        return car;
    }

    static GameObject Part(GameObject car, string name, Mesh mesh, Material mat, Vector3 at)
    {
        var go = new GameObject(name);
        // Parented before the position is set, so that the offset is read in the car's space.
        go.Transform.SetParent(car.Transform, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = mat;
        return go;
    }

    /// <summary>
    /// Every call creates a new material, so the callers keep the result and reuse it for all props
    /// of a kind.
    /// </summary>
    static Material Mat(string name, Color c, float smooth)
    {
        var m = new Material(name) { Color = c };
        m.SetFloat(Material.SmoothnessProperty, smooth);
        return m;
    }

    /// <summary>
    /// Marks the renderer as static, so it suits only objects that stay put; car pieces go through
    /// Part, which leaves that flag alone.
    /// </summary>
    static GameObject Static(string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, bool shadows = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = mat; r.IsStatic = true; r.CastShadows = shadows; });
        return go;
    }

    /// <summary>A low-poly tree in one mesh: a brown trunk and a green crown, coloured per vertex.</summary>
    static Mesh TreeMesh()
    {
        var trunk = DevMeshes.Cylinder(0.2f, 2.2f, 6, "trunk");
        var crown = DevMeshes.Sphere(1.5f, 8, 5, "crown");
        int tv = trunk.VertexCount;
        var v = new Vector3[tv + crown.VertexCount];
        var n = new Vector3[v.Length];
        var c = new Color[v.Length];
        for (int i = 0; i < tv; i++) { v[i] = trunk.Vertices[i]; n[i] = trunk.Normals[i]; c[i] = new Color(0.42f, 0.28f, 0.16f); }
        for (int i = 0; i < crown.VertexCount; i++)
        {
            // Lifting the crown by 3.2 with a radius of 1.5 puts its underside at 1.7, below the
            // trunk's top at 2.2, so no gap shows.
            v[tv + i] = crown.Vertices[i] + new Vector3(0f, 3.2f, 0f);
            n[tv + i] = crown.Normals[i];
            c[tv + i] = new Color(0.22f, 0.52f, 0.2f);
        }
        var idx = new int[trunk.Indices.Length + crown.Indices.Length];
        trunk.Indices.CopyTo(idx, 0);
        // Crown vertices follow the trunk's in the merged arrays, so each crown index moves up by
        // the trunk's vertex count. The trunk's own indices are copied unchanged.
        for (int i = 0; i < crown.Indices.Length; i++) idx[trunk.Indices.Length + i] = crown.Indices[i] + tv;
        var m = new Mesh("tree") { Vertices = v, Normals = n, Colors = c, UV = new Vector2[v.Length], Indices = idx };
        m.MarkChanged();
        return m;
    }
}
