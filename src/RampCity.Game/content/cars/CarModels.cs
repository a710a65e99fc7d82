using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.Content;

/// <summary>A built car model and the parts later code attaches to.</summary>
public sealed class CarModel
{
    public required GameObject Root { get; init; }
    public required CarSpec Spec { get; init; }
    public required CarLayout Layout { get; init; }
    /// <summary>The body paint (the car's body colour material: main colour and the two fresnel colours).</summary>
    public required Material Paint { get; init; }
    /// <summary>The body renderer; the paint is its material slot 0.</summary>
    public required MeshRenderer Body { get; init; }
    /// <summary>The four wheel models, FL, FR, RL, RR (right-hand ones at local x &gt; 0).</summary>
    public required Transform[] Wheels { get; init; }
    /// <summary>The object holding the visible model ("BugattiChiron" on the wide hypercar, "Model" otherwise).</summary>
    public required Transform Model { get; init; }
    /// <summary>The rear spoiler or wing that tilts when braking, when the car has one.</summary>
    public Transform? RearSpoiler { get; init; }
    /// <summary>The rising wing of the "BugattiChiron" model and its lowered and raised local positions.</summary>
    public Transform? RisingWing { get; init; }
    public Vector3 WingLowered { get; init; }
    public Vector3 WingRaised { get; init; }
}

/// <summary>How the rims of a car's right-hand wheels face outwards.</summary>
public enum RightRims
{
    /// <summary>Turned half round about the vertical (lettering reads the right way).</summary>
    Turned,
    /// <summary>Mirrored with a negative x scale, as the computer cars' rim swap does.</summary>
    Mirrored,
}

/// <summary>
/// Builds the ten player cars as models (no physics or game components: the car controller adds those on
/// top). Object names inside a car: "Model" (or "BugattiChiron") with "Body", "Glass", "Interior", "Lights",
/// "Exhausts" and the wing; "Wheels" with "WheelFL", "WheelFR", "WheelRL", "WheelRR"; and "COM".
/// </summary>
public static class CarModels
{
    public const string ModelName = "Model";
    public const string ChironModelName = "BugattiChiron";
    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
    public const string ComName = "COM";
    public const string RearSpoilerName = "RearSpoiler";
    public const string RisingWingName = "RearWing";

    static readonly Dictionary<int, (CarBodyParts Parts, CarLayout Layout, CabinLayout Cabin)> built = new();

    static CarModels() => EngineLoop.ResetStatics += built.Clear;

    /// <summary>The data of car <paramref name="index"/> worked out from its table row (clamped to 0..9).</summary>
    public static CarLayout Layout(int index) => Geometry(CarTable.Get(index)).Layout;

    /// <summary>Builds player car <paramref name="index"/> (0..9) in its default paint with its stock rims.</summary>
    public static CarModel Build(int index, Transform? parent = null)
    {
        var spec = CarTable.Get(index);
        return Build(spec, CarMaterials.Paint(spec.Name, spec.Body, spec.Fresnel1, spec.Fresnel2), spec.StockRim, RightRims.Turned, parent);
    }

    /// <summary>
    /// The computer-car look of car <paramref name="index"/>: the same model in another paint and with rim
    /// <paramref name="rim"/>, its right-hand rims mirrored (negative x scale).
    /// </summary>
    public static CarModel BuildCpuVariant(int index, Color body, Color fresnel1, Color fresnel2, int rim, Transform? parent = null)
    {
        var spec = CarTable.Get(index);
        return Build(spec, CarMaterials.Paint(spec.Name + " cpu", body, fresnel1, fresnel2), Math.Clamp(rim, 0, RimDesigns.Count - 1), RightRims.Mirrored, parent);
    }

    static (CarBodyParts Parts, CarLayout Layout, CabinLayout Cabin) Geometry(CarSpec spec)
    {
        if (built.TryGetValue(spec.Index, out var g)) return g;
        var profile = new BodyProfile(spec);
        var parts = CarBody.Build(spec, profile);
        var cabin = CarInterior.Layout(spec, profile);
        float fx = CarBody.WheelX(spec, profile, spec.FrontAxleZ);
        float rx = CarBody.WheelX(spec, profile, spec.RearAxleZ);
        float r = spec.WheelRadius;
        var wheels = new[]
        {
            new Vector3(-fx, r, spec.FrontAxleZ), new Vector3(fx, r, spec.FrontAxleZ),
            new Vector3(-rx, r, spec.RearAxleZ), new Vector3(rx, r, spec.RearAxleZ),
        };
        float halfW = spec.Width * 0.5f - 0.04f;
        var collider = Bounds.FromMinMax(new Vector3(-halfW, r * 0.95f, profile.TailZ + 0.05f), new Vector3(halfW, spec.Height - 0.02f, profile.NoseZ - 0.05f));
        var com = new Vector3(0, spec.Style.Clearance + 0.3f, spec.Style.FrontEngine ? 0.12f : -0.15f);
        var layout = new CarLayout(spec, wheels, collider, com, parts.Lights.ToArray(), parts.Exhausts.ToArray(),
            cabin.Eye, new Vector3(cabin.DriverX, cabin.Floor, cabin.SeatZ), cabin.SteeringWheel);
        g = (parts, layout, cabin);
        built[spec.Index] = g;
        return g;
    }

    static CarModel Build(CarSpec spec, Material paint, int rim, RightRims rightRims, Transform? parent)
    {
        var (parts, layout, cabin) = Geometry(spec);
        var root = new GameObject(spec.Name, parent);
        bool chiron = spec.Style.Wing == WingKind.Rising;
        var model = new GameObject(chiron ? ChironModelName : ModelName, root.Transform);

        var body = new GameObject("Body", model.Transform);
        body.AddComponent<MeshFilter>().SharedMesh = parts.Body;
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.SharedMaterials = new[] { paint, CarMaterials.Details, CarMaterials.Lamps };
        var glass = new GameObject("Glass", model.Transform);
        glass.AddComponent<MeshFilter>().SharedMesh = parts.Glass;
        glass.AddComponent<MeshRenderer>(r => r.CastShadows = false).SharedMaterial = CarMaterials.Glass;

        CarInterior.Build(spec, new BodyProfile(spec), cabin, model.Transform);
        BuildLights(spec, parts, model.Transform);

        var exhausts = new GameObject("Exhausts", model.Transform);
        for (int i = 0; i < parts.Exhausts.Count; i++)
        {
            var e = new GameObject("Exhaust_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), exhausts.Transform);
            e.Transform.LocalPosition = parts.Exhausts[i];
            e.Transform.LocalRotation = Quat.Euler(0, 180f, 0);
        }

        Transform? spoiler = null, rising = null;
        Vector3 lowered = default, raised = default;
        if (parts.Wing != null)
        {
            if (chiron)
            {
                // the rising wing rides on a mount sunk into the deck, so its local height goes from 0.5 to 0.8
                var mount = new GameObject("RearWingMount", model.Transform);
                mount.Transform.LocalPosition = parts.WingPivot - new Vector3(0, 0.5f, 0);
                var wing = new GameObject(RisingWingName, mount.Transform);
                lowered = new Vector3(0, 0.5f, 0);
                raised = new Vector3(0, 0.8f, 0);
                wing.Transform.LocalPosition = lowered;
                wing.AddComponent<MeshFilter>().SharedMesh = parts.Wing;
                wing.AddComponent<MeshRenderer>().SharedMaterials = new[] { paint, CarMaterials.Details };
                rising = wing.Transform;
                spoiler = wing.Transform;
            }
            else
            {
                var wing = new GameObject(RearSpoilerName, model.Transform);
                wing.Transform.LocalPosition = parts.WingPivot;
                wing.AddComponent<MeshFilter>().SharedMesh = parts.Wing;
                wing.AddComponent<MeshRenderer>().SharedMaterials = new[] { paint, CarMaterials.Details };
                spoiler = wing.Transform;
            }
        }

        var wheelsRoot = new GameObject("Wheels", root.Transform);
        var wheels = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(WheelNames[i], wheelsRoot.Transform);
            w.Transform.LocalPosition = layout.Wheels[i];
            w.Transform.LocalScale = new Vector3(spec.WheelScale);
            wheels[i] = w.Transform;
            FitRim(w.Transform, rim, DefaultScale(spec, rim), rightRims);
        }

        var com = new GameObject(ComName, root.Transform);
        com.Transform.LocalPosition = layout.CenterOfMass;

        return new CarModel
        {
            Root = root, Spec = spec, Layout = layout, Paint = paint, Body = bodyRenderer, Wheels = wheels, Model = model.Transform,
            RearSpoiler = spoiler, RisingWing = rising, WingLowered = lowered, WingRaised = raised,
        };
    }

    /// <summary>
    /// Scale (a, b) that makes a rim fill the car's wheel radius exactly on its wheel models: b = radius /
    /// (wheel scale x the rim's tyre radius), a the width of the car's stock rims.
    /// </summary>
    static Vector2 DefaultScale(CarSpec spec, int rim)
    {
        var d = RimDesigns.Get(rim);
        return new Vector2(spec.StockRimScale.X, spec.WheelRadius / (spec.WheelScale * d.TyreRadius));
    }

    /// <summary>
    /// Puts rim <paramref name="rim"/> on a wheel model as its child at scale (a, b, b), facing out on the
    /// side the wheel sits on (right-hand wheels at local x &gt; 0 turned or mirrored).
    /// </summary>
    public static GameObject FitRim(Transform wheel, int rim, Vector2 scale, RightRims rightRims)
    {
        var go = RimModels.Build(rim, wheel);
        bool right = wheel.LocalPosition.X > 0f;
        var t = go.Transform;
        t.LocalPosition = Vector3.Zero;
        if (right && rightRims == RightRims.Mirrored) t.LocalScale = new Vector3(-scale.X, scale.Y, scale.Y);
        else
        {
            t.LocalScale = new Vector3(scale.X, scale.Y, scale.Y);
            if (right) t.LocalRotation = Quat.Euler(0, 180f, 0);
        }
        return go;
    }

    static void BuildLights(CarSpec spec, CarBodyParts parts, Transform parent)
    {
        var group = new GameObject("Lights", parent);
        foreach (var a in parts.Lights)
        {
            var go = new GameObject(a.Name, group.Transform);
            go.Transform.LocalPosition = a.Position;
            bool front = a.Position.Z > 0f;
            if (!front) go.Transform.LocalRotation = Quat.Euler(0, 180f, 0);
            var light = go.AddComponent<Light>();
            switch (a.Role)
            {
                case CarLightRole.HeadLight:
                    light.Type = LightType.Spot; light.Range = 50f; light.SpotAngle = 90f; light.Color = new Color(1f, 0.96f, 0.88f);
                    break;
                case CarLightRole.BrakeLight:
                    light.Type = LightType.Point; light.Range = 3f; light.Color = new Color(1f, 0.05f, 0.02f);
                    break;
                case CarLightRole.ReverseLight:
                    light.Type = LightType.Point; light.Range = 4f; light.Color = Color.White;
                    break;
                default:
                    light.Type = LightType.Point; light.Range = 2f; light.Color = new Color(1f, 0.6f, 0.1f);
                    break;
            }
            light.Intensity = 0f;
            light.Enabled = false; // the car's light component switches it on and eases it
        }

        AddGlow(group.Transform, "BrakeLightMesh_L", parts.BrakeGlowLeft);
        AddGlow(group.Transform, "BrakeLightMesh_R", parts.BrakeGlowRight);

        // effect objects the light controller shows and hides
        AddFlares(group.Transform, "HeadLightEffect", parts.Lights, CarLightRole.HeadLight, CarMaterials.FlareWhite, 0.16f);
        AddFlares(group.Transform, "BrakeEffect", parts.Lights, CarLightRole.BrakeLight, CarMaterials.FlareRed, 0.14f);
        AddFlares(group.Transform, "ReverseEffect", parts.Lights, CarLightRole.ReverseLight, CarMaterials.FlareWhite, 0.1f);
    }

    /// <summary>A brake-light glow: its renderer starts off (no brake at rest); the brake-light component shows it.</summary>
    static void AddGlow(Transform parent, string name, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>(r => { r.CastShadows = false; r.ReceiveShadows = false; });
        r.SharedMaterial = CarMaterials.BrakeGlow;
        r.Enabled = false;
    }

    static void AddFlares(Transform parent, string name, List<CarLightAnchor> anchors, CarLightRole role, Material material, float size)
    {
        var b = new MeshBuilder();
        foreach (var a in anchors)
        {
            if (a.Role != role) continue;
            bool front = a.Position.Z > 0f;
            var outward = front ? Vector3.UnitZ : -Vector3.UnitZ;
            var c = a.Position + outward * 0.03f;
            // a flat star of two crossed quads, facing out of the lamp
            var right = front ? new Vector3(-size, 0, 0) : new Vector3(size, 0, 0);
            b.AddPanel(c, right, new Vector3(0, size * 0.45f, 0));
            b.AddPanel(c, right * 0.35f, new Vector3(0, size * 0.9f, 0));
        }
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>(r => { r.CastShadows = false; r.ReceiveShadows = false; }).SharedMaterial = material;
        go.SetActive(false);
    }
}
