using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.Content;

/// <summary>Where the interior sits in a car's frame (worked out from the body).</summary>
readonly record struct CabinLayout(
    float Cowl, float RoofStart, float CabinRear, float Floor, float DriverX, float SeatZ,
    Vector3 Eye, Vector3 SteeringWheel, Vector3 GaugePanel, float HalfWidth, float RoofTop, float Belt);

/// <summary>
/// The readable interior: cabin lining, seats, centre console, dashboard with two gauges and a small screen,
/// and the steering wheel. Object names the dashboard and camera components look up: "SteeringWheel" (turns
/// about its local Z, the column), "Dashboard" with "RpmNeedle", "KmhNeedle", "GearText", "KmhText", and
/// "InteriorCamera" (the driver's eye).
/// </summary>
static class CarInterior
{
    public static CabinLayout Layout(CarSpec spec, BodyProfile p)
    {
        float cowl = p.ZoneStart(CarZone.Windscreen);
        float roofStart = p.ZoneStart(CarZone.Roof);
        float rear = p.ZoneStart(CarZone.RearWindow);
        if (float.IsNaN(rear)) rear = p.ZoneStart(CarZone.Fastback);
        if (float.IsNaN(rear)) rear = p.ZoneEnd(CarZone.Roof);
        var roof = p.At((roofStart + rear) * 0.5f);
        var atCowl = p.At(cowl);
        float floor = p.Clearance + 0.1f;
        float hw = MathF.Min(roof.HalfWidth, atCowl.HalfWidth) - 0.07f;
        float driverX = -MathF.Min(hw * 0.46f, 0.4f);
        float seatZ = roofStart - 0.42f;
        float eyeY = MathF.Min(roof.Top - 0.13f, floor + 0.84f);
        var eye = new Vector3(driverX, eyeY, seatZ + 0.06f);
        float belt = atCowl.Belt;
        var wheel = new Vector3(driverX, belt + 0.01f, Mathx.Lerp(seatZ, cowl, 0.47f));
        var panel = new Vector3(driverX, wheel.Y + 0.085f, wheel.Z + 0.16f);
        return new CabinLayout(cowl, roofStart, rear, floor, driverX, seatZ, eye, wheel, panel, hw, roof.Top, belt);
    }

    /// <summary>Builds the interior objects under <paramref name="parent"/>; returns the "Interior" object.</summary>
    public static GameObject Build(CarSpec spec, BodyProfile p, CabinLayout c, Transform parent)
    {
        var root = new GameObject("Interior", parent);
        var b = new MeshBuilder();

        // the cabin lining seen through the glass: floor and door panels (inward, so invisible from outside)
        b.Color = Look.Lining;
        b.Inward = true;
        float liningRear = c.CabinRear - 0.05f;
        float liningFront = c.Cowl + 0.05f;
        b.AddBox(new Vector3(0, (c.Floor + c.Belt) * 0.5f, (liningRear + liningFront) * 0.5f),
            new Vector3(c.HalfWidth * 2f, c.Belt + 0.015f - c.Floor, liningFront - liningRear));
        b.Inward = false;
        // headliner
        b.AddPanel(new Vector3(0, c.RoofTop - 0.035f, (c.RoofStart + c.CabinRear) * 0.5f), new Vector3(c.HalfWidth, 0, 0),
            new Vector3(0, 0, -(c.RoofStart - c.CabinRear) * 0.5f - 0.05f));
        // bulkhead behind the seats, up to the rear glass
        var rearSec = p.At(c.CabinRear);
        b.Color = Look.CabinTrim;
        b.AddBox(new Vector3(0, (c.Floor + rearSec.Belt + 0.03f) * 0.5f, c.CabinRear - 0.25f),
            new Vector3(c.HalfWidth * 2f, rearSec.Belt + 0.03f - c.Floor, 0.5f));

        // dashboard across the cabin with a hood over the gauges
        float dashBack = c.SteeringWheel.Z + 0.13f;
        float dashFront = c.Cowl + 0.1f;
        b.Color = Look.Lining;
        AddBlock(b, new Vector3(0, c.Belt - 0.08f, (dashBack + dashFront) * 0.5f), new Vector3(c.HalfWidth * 2f, 0.26f, dashFront - dashBack), 0f, 0.03f);
        b.Color = Look.CabinTrim;
        AddBlock(b, new Vector3(c.DriverX, c.GaugePanel.Y + 0.065f, dashBack + 0.02f), new Vector3(0.38f, 0.035f, 0.2f), -8f, 0.01f);
        b.Color = Look.CabinMetal;
        AddBlock(b, new Vector3(0, c.Belt - 0.03f, dashBack - 0.004f), new Vector3(c.HalfWidth * 1.7f, 0.012f, 0.012f), 0f, 0f);

        // centre console and gear lever
        float consoleZ0 = c.SeatZ - 0.25f, consoleZ1 = dashBack;
        b.Color = Look.Lining;
        AddBlock(b, new Vector3(0, c.Floor + 0.12f, (consoleZ0 + consoleZ1) * 0.5f), new Vector3(0.2f, 0.24f, consoleZ1 - consoleZ0), 0f, 0.03f);
        b.Color = Look.CabinMetal;
        var lever = new Vector3(0, c.Floor + 0.24f, c.SeatZ + 0.3f);
        b.AddCylinder(lever, lever + new Vector3(0, 0.12f, -0.02f), 0.01f, 6);
        b.Color = Look.Leather;
        b.AddSphere(lever + new Vector3(0, 0.13f, -0.02f), 0.025f, 8, 5);

        // seats
        AddSeat(b, new Vector3(c.DriverX, c.Floor, c.SeatZ));
        AddSeat(b, new Vector3(-c.DriverX, c.Floor, c.SeatZ));
        if (spec.Style.FourDoors)
        {
            float z = c.SeatZ - 0.85f;
            b.Color = Look.Leather;
            AddBlock(b, new Vector3(0, c.Floor + 0.1f, z + 0.05f), new Vector3(c.HalfWidth * 1.8f, 0.16f, 0.46f), -4f, 0.04f);
            AddBlock(b, new Vector3(0, c.Floor + 0.42f, z - 0.2f), new Vector3(c.HalfWidth * 1.8f, 0.5f, 0.13f), -12f, 0.04f);
        }

        var mesh = b.ToMesh(spec.Name + " interior");
        root.AddComponent<MeshFilter>().SharedMesh = mesh;
        root.AddComponent<MeshRenderer>().SharedMaterial = CarMaterials.Cabin;

        BuildSteeringWheel(spec, c, root.Transform);
        BuildDashboard(spec, c, root.Transform);
        var eye = new GameObject("InteriorCamera", root.Transform);
        eye.Transform.LocalPosition = c.Eye;
        return root;
    }

    static void AddBlock(MeshBuilder b, Vector3 center, Vector3 size, float pitch, float bevel)
    {
        using (b.Place(center, Quat.Euler(pitch, 0, 0)))
        {
            if (bevel > 0f) b.AddBevelBox(Vector3.Zero, size, bevel);
            else b.AddBox(Vector3.Zero, size);
        }
    }

    /// <summary>A bucket seat: cushion, backrest with side bolsters and headrest, an accent stripe.</summary>
    static void AddSeat(MeshBuilder b, Vector3 hip)
    {
        b.Color = Look.Leather;
        AddBlock(b, hip + new Vector3(0, 0.09f, 0.1f), new Vector3(0.46f, 0.12f, 0.48f), -5f, 0.035f);
        var back = hip + new Vector3(0, 0.42f, -0.18f);
        using (b.Place(back, Quat.Euler(-14f, 0, 0)))
        {
            b.AddBevelBox(Vector3.Zero, new Vector3(0.44f, 0.58f, 0.11f), 0.035f);
            // bolsters and headrest: plain blocks (only seen through the glass)
            b.AddBox(new Vector3(-0.21f, -0.04f, 0.06f), new Vector3(0.08f, 0.46f, 0.14f));
            b.AddBox(new Vector3(0.21f, -0.04f, 0.06f), new Vector3(0.08f, 0.46f, 0.14f));
            b.AddBevelBox(new Vector3(0, 0.38f, -0.01f), new Vector3(0.26f, 0.17f, 0.1f), 0.035f);
            b.Color = Look.Accent;
            b.AddBox(new Vector3(0, 0.02f, 0.057f), new Vector3(0.08f, 0.48f, 0.006f));
        }
        b.Color = Look.Leather;
    }

    /// <summary>The steering wheel: rim, three spokes and hub; its object turns about local Z (the column).</summary>
    static void BuildSteeringWheel(CarSpec spec, CabinLayout c, Transform parent)
    {
        var go = new GameObject("SteeringWheel", parent);
        go.Transform.LocalPosition = c.SteeringWheel;
        go.Transform.LocalRotation = Quat.Euler(24f, 0, 0);
        var b = new MeshBuilder { Color = Look.Leather };
        using (b.Place(Vector3.Zero, Quat.Euler(90f, 0, 0))) b.AddTorus(Vector3.Zero, 0.17f, 0.02f, 14, 5);
        b.Color = Look.CabinTrim;
        foreach (float a in new[] { 0f, 180f, 270f })
            using (b.Place(Vector3.Zero, Quat.Euler(0, 0, a)))
                b.AddBox(new Vector3(0.09f, 0, 0.01f), new Vector3(0.16f, 0.035f, 0.018f));
        b.AddCylinder(new Vector3(0, 0, 0.005f), new Vector3(0, 0, 0.06f), 0.05f, 10);
        b.AddCylinder(new Vector3(0, 0, 0.06f), new Vector3(0, 0, 0.32f), 0.028f, 8);
        b.Color = Look.CabinMetal;
        b.AddCylinder(new Vector3(0, 0, -0.004f), new Vector3(0, 0, 0.004f), 0.022f, 10);
        go.AddComponent<MeshFilter>().SharedMesh = b.ToMesh(spec.Name + " steering wheel");
        go.AddComponent<MeshRenderer>().SharedMaterial = CarMaterials.Cabin;
    }

    /// <summary>
    /// The gauge panel, facing the driver: rev counter on the left, speedometer on the right, the screen for
    /// the gear and speed texts between them. Needles turn about their local Z (roll), as the dashboard sets them.
    /// </summary>
    static void BuildDashboard(CarSpec spec, CabinLayout c, Transform parent)
    {
        const float radius = 0.062f, spacing = 0.088f;
        var panel = new GameObject("Dashboard", parent);
        panel.Transform.LocalPosition = c.GaugePanel;
        panel.Transform.LocalRotation = Quat.Euler(12f, 0, 0);

        // both faces and the screen are one mesh on the gauge picture
        var faces = new GameObject("Gauges", panel.Transform);
        faces.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Build("gauges", mb =>
        {
            Face(mb, new Vector3(-spacing, 0, 0), radius, radius, CarTextures.RpmFaceUv);
            Face(mb, new Vector3(spacing, 0, 0), radius, radius, CarTextures.KmhFaceUv);
            Face(mb, new Vector3(0, -0.012f, 0.001f), 0.024f, 0.024f, CarTextures.ScreenUv);
        });
        faces.AddComponent<MeshRenderer>(r => r.CastShadows = false).SharedMaterial = CarMaterials.Gauges;
        AddNeedle(panel.Transform, "RpmNeedle", new Vector3(-spacing, 0, -0.004f), radius);
        AddNeedle(panel.Transform, "KmhNeedle", new Vector3(spacing, 0, -0.004f), radius);

        var gear = new GameObject("GearText", panel.Transform);
        gear.Transform.LocalPosition = new Vector3(0, 0.004f, -0.002f);
        var kmh = new GameObject("KmhText", panel.Transform);
        kmh.Transform.LocalPosition = new Vector3(0, -0.026f, -0.002f);
    }

    static void Face(MeshBuilder b, Vector3 at, float halfWidth, float halfHeight, Vector4 uv) =>
        b.AddPanel(at, new Vector3(halfWidth, 0, 0), new Vector3(0, halfHeight, 0), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));

    static void AddNeedle(Transform parent, string name, Vector3 pivot, float radius)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pivot;
        var mesh = MeshBuilder.Build(name, mb =>
        {
            mb.Color = Look.Needle;
            using (mb.Place(Vector3.Zero, Quat.Euler(0, 0, DashboardLayout.RestAngleDegrees)))
                mb.AddBox(new Vector3(radius * 0.38f, 0, 0), new Vector3(radius * 0.95f, 0.004f, 0.003f));
            mb.Color = Look.CabinTrim;
            mb.AddCylinder(new Vector3(0, 0, -0.002f), new Vector3(0, 0, 0.002f), 0.008f, 8);
        });
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>(r => r.CastShadows = false).SharedMaterial = CarMaterials.Lamps;
    }
}
