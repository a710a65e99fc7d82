using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>The garage workshop's geometry and lights: a room 16 m wide and 14 m deep, the camera looking in from the front.</summary>
static class GarageRoom
{
    const float Width = 16f, Depth = 14f, Height = 5.2f;
    const float Back = 7f, Front = -7f;

    static Material Lit(string name, Color color, float smoothness, Texture2D? texture = null)
    {
        var m = new Material(name) { Color = color, MainTexture = texture };
        m.SetFloat(Material.SmoothnessProperty, smoothness);
        return m;
    }

    static Material Glow(string name, Color color, Color emission)
    {
        var m = Lit(name, color, 0.2f);
        m.SetEmission(emission);
        return m;
    }

    static GameObject Place(string name, Mesh mesh, Material material, Vector3 position, float yaw = 0f, bool shadows = true, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = material; r.IsStatic = parent == null; r.CastShadows = shadows; });
        return go;
    }

    static GameObject Box(string name, Vector3 size, Material m, Vector3 at, float yaw = 0f, bool shadows = true, Transform? parent = null) =>
        Place(name, DevMeshes.Box(size), m, at, yaw, shadows, parent);

    public static void Build()
    {
        var floorTiles = DevMeshes.Checker(256, 8, Color.FromBytes(0x3A, 0x3F, 0x4A), Color.FromBytes(0x33, 0x38, 0x42), "garage floor");
        var floor = Lit("garage floor", Color.White, 0.55f, floorTiles);
        var wall = Lit("garage wall", Color.FromBytes(0x5C, 0x64, 0x78), 0.1f);
        var wallLow = Lit("garage wall band", Color.FromBytes(0x2E, 0x34, 0x44), 0.2f);
        var ceiling = Lit("garage ceiling", Color.FromBytes(0x23, 0x27, 0x33), 0.05f);
        var stripe = Lit("floor marking", Color.FromBytes(0xFF, 0xBE, 0x2E), 0.3f);
        var steel = Lit("brushed steel", Color.FromBytes(0x9A, 0xA3, 0xB2), 0.7f);
        var plate = Lit("turntable plate", Color.FromBytes(0x4A, 0x52, 0x62), 0.5f);
        var darkSteel = Lit("dark steel", Color.FromBytes(0x2B, 0x30, 0x3B), 0.6f);
        var red = Lit("cabinet red", Color.FromBytes(0xC6, 0x28, 0x28), 0.5f);
        var rubber = Lit("tyre rubber", Color.FromBytes(0x1C, 0x1D, 0x21), 0.15f);
        var door = Lit("roller door", Color.FromBytes(0x7E, 0x88, 0x9A), 0.35f);
        var wood = Lit("crate wood", Color.FromBytes(0xA8, 0x7A, 0x4A), 0.1f);
        var blue = Lit("barrel blue", Color.FromBytes(0x1E, 0x6F, 0xD9), 0.45f);
        var lamp = Glow("strip light", Color.White, Color.FromBytes(0xF2, 0xF5, 0xFF));
        var signGlow = Glow("sign light", Color.FromBytes(0xFF, 0xBE, 0x2E), Color.FromBytes(0xFF, 0xA6, 0x1E));
        var ring = Glow("turntable ring", Color.FromBytes(0x3E, 0x8B, 0xFF), Color.FromBytes(0x2A, 0x6C, 0xFF));

        // Shell.
        Place("Floor", DevMeshes.Plane(new Vector2(Width, Depth), new Vector2(4f, 3.5f)), floor, new Vector3(0f, 0f, 0f), shadows: false);
        Box("Back Wall", new Vector3(Width, Height, 0.3f), wall, new Vector3(0f, Height * 0.5f, Back + 0.15f), shadows: false);
        Box("Left Wall", new Vector3(0.3f, Height, Depth), wall, new Vector3(-Width * 0.5f - 0.15f, Height * 0.5f, 0f), shadows: false);
        Box("Right Wall", new Vector3(0.3f, Height, Depth), wall, new Vector3(Width * 0.5f + 0.15f, Height * 0.5f, 0f), shadows: false);
        Box("Ceiling", new Vector3(Width, 0.3f, Depth), ceiling, new Vector3(0f, Height + 0.15f, 0f), shadows: false);
        Box("Back Band", new Vector3(Width, 1.1f, 0.05f), wallLow, new Vector3(0f, 0.55f, Back - 0.03f), shadows: false);
        Box("Left Band", new Vector3(0.05f, 1.1f, Depth), wallLow, new Vector3(-Width * 0.5f + 0.03f, 0.55f, 0f), shadows: false);
        Box("Right Band", new Vector3(0.05f, 1.1f, Depth), wallLow, new Vector3(Width * 0.5f - 0.03f, 0.55f, 0f), shadows: false);

        // Roller door in the back wall, with its frame and warning stripes.
        var doorFrame = new Vector3(0f, 0f, Back - 0.06f);
        for (int i = 0; i < 14; i++)
            Box("Door Slat " + i, new Vector3(6.4f, 0.24f, 0.08f), door, doorFrame + new Vector3(0f, 0.16f + i * 0.27f, 0f), shadows: false);
        Box("Door Post L", new Vector3(0.3f, 4.1f, 0.25f), darkSteel, doorFrame + new Vector3(-3.35f, 2.05f, 0f));
        Box("Door Post R", new Vector3(0.3f, 4.1f, 0.25f), darkSteel, doorFrame + new Vector3(3.35f, 2.05f, 0f));
        Box("Door Header", new Vector3(7f, 0.45f, 0.3f), darkSteel, doorFrame + new Vector3(0f, 4.15f, 0f));

        // The sign above the door.
        Box("Sign Board", new Vector3(4.2f, 0.7f, 0.12f), darkSteel, new Vector3(0f, 4.75f, Back - 0.1f), shadows: false);
        Box("Sign Glow", new Vector3(3.9f, 0.08f, 0.05f), signGlow, new Vector3(0f, 4.48f, Back - 0.18f), shadows: false);
        var sign = new GameObject("Sign Text");
        sign.Transform.Position = new Vector3(0f, 4.78f, Back - 0.2f);
        sign.AddComponent<TextLabel>(t => { t.Text = "RAMPCITY GARAGE"; t.Size = 0.42f; t.Color = Color.FromBytes(0xFF, 0xBE, 0x2E); });

        // Floor markings: a bay around the turntable.
        Box("Bay Line L", new Vector3(0.12f, 0.01f, 8f), stripe, new Vector3(-3.2f, 0.005f, 1f), shadows: false);
        Box("Bay Line R", new Vector3(0.12f, 0.01f, 8f), stripe, new Vector3(3.2f, 0.005f, 1f), shadows: false);
        Box("Bay Line Back", new Vector3(6.52f, 0.01f, 0.12f), stripe, new Vector3(0f, 0.005f, 5f), shadows: false);

        // Turntable.
        Place("Turntable Base", DevMeshes.Cylinder(2.5f, 0.08f, 48), darkSteel, new Vector3(0f, 0f, 1f));
        Place("Turntable Ring", DevMeshes.Cylinder(2.42f, 0.1f, 48), ring, new Vector3(0f, 0f, 1f), shadows: false);
        Place("Turntable Top", DevMeshes.Cylinder(2.3f, 0.12f, 48), plate, new Vector3(0f, 0f, 1f));

        // Left: tool cabinets, a workbench and a wall of panels.
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(-7.35f, 0f, 3.8f - i * 1.25f);
            Box("Tool Cabinet " + i, new Vector3(0.9f, 1.15f, 1.15f), red, at + new Vector3(0f, 0.575f, 0f));
            for (int d = 0; d < 4; d++)
                Box("Drawer Handle", new Vector3(0.04f, 0.05f, 0.7f), steel, at + new Vector3(0.47f, 0.25f + d * 0.25f, 0f), shadows: false);
        }
        Box("Workbench", new Vector3(1.2f, 0.12f, 3.2f), wood, new Vector3(-7.2f, 1.0f, -1.6f));
        Box("Bench Leg A", new Vector3(0.1f, 1f, 0.1f), darkSteel, new Vector3(-6.7f, 0.5f, -0.1f));
        Box("Bench Leg B", new Vector3(0.1f, 1f, 0.1f), darkSteel, new Vector3(-6.7f, 0.5f, -3.1f));
        Box("Tool Board", new Vector3(0.06f, 1.6f, 3.2f), Lit("pegboard", Color.FromBytes(0x3A, 0x42, 0x55), 0.1f), new Vector3(-7.95f, 2.1f, -1.6f), shadows: false);
        for (int i = 0; i < 7; i++)
            Box("Hanging Tool " + i, new Vector3(0.05f, 0.35f + (i % 3) * 0.12f, 0.08f), i % 2 == 0 ? steel : red, new Vector3(-7.88f, 2.3f, -2.9f + i * 0.42f), shadows: false);

        // Right: tyre stacks, crates and a barrel.
        for (int s = 0; s < 3; s++)
            for (int t = 0; t < 4 - (s % 2); t++)
            {
                var at = new Vector3(6.9f - (s % 2) * 0.2f, t * 0.32f, 3.9f - s * 1.3f);
                Place("Tyre", DevMeshes.Cylinder(0.5f, 0.3f, 28), rubber, at);
                Place("Tyre Rim", DevMeshes.Cylinder(0.26f, 0.31f, 20), steel, at, shadows: false);
            }
        Box("Crate A", new Vector3(1f, 1f, 1f), wood, new Vector3(6.8f, 0.5f, -1.4f), yaw: 12f);
        Box("Crate B", new Vector3(0.8f, 0.8f, 0.8f), wood, new Vector3(6.85f, 1.4f, -1.45f), yaw: -8f);
        Place("Oil Barrel", DevMeshes.Cylinder(0.38f, 1.1f, 24), blue, new Vector3(6.6f, 0f, -3f));

        // Ceiling strip lights, and the lights themselves.
        for (int i = 0; i < 3; i++)
            Box("Strip Light " + i, new Vector3(0.35f, 0.08f, 4f), lamp, new Vector3(-4f + i * 4f, Height - 0.05f, 1f), shadows: false);

        var sun = new GameObject("Door Light");
        sun.Transform.EulerAngles = new Vector3(50f, -18f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = Color.FromBytes(0xFF, 0xF1, 0xDC); l.Intensity = 0.55f; l.CastShadows = true; });
        AddLamp("Key Light", new Vector3(0f, Height - 0.4f, 1f), Color.FromBytes(0xF4, 0xF7, 0xFF), 1.4f, 9f, spot: true);
        AddLamp("Fill Left", new Vector3(-4f, Height - 0.4f, 1f), Color.FromBytes(0xFF, 0xE9, 0xC8), 1.6f, 9f);
        AddLamp("Fill Right", new Vector3(4f, Height - 0.4f, 1f), Color.FromBytes(0xFF, 0xE9, 0xC8), 1.6f, 9f);
        AddLamp("Turntable Glow", new Vector3(0f, 0.4f, 1f), Color.FromBytes(0x3E, 0x8B, 0xFF), 1.2f, 4f);
    }

    static void AddLamp(string name, Vector3 at, Color color, float intensity, float range, bool spot = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        if (spot) go.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        go.AddComponent<Light>(l =>
        {
            l.Type = spot ? LightType.Spot : LightType.Point;
            l.Color = color;
            l.Intensity = intensity;
            l.Range = range;
            l.SpotAngle = 70f;
        });
    }
}
