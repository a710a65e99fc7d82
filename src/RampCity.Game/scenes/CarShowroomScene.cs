using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// Development scene "CarShowroom" (build index 91): the ten player cars on two tiers of turntables and the
/// 22 rims on a display wall, in a bright hall (see <see cref="ShowroomCamera"/> for the keys).
/// </summary>
public static class CarShowroomScene
{
    public const string Name = "CarShowroom";
    public const int BuildIndex = 91;
    /// <summary>The object holding the name labels (hidden in close looks).</summary>
    public const string LabelsName = "Labels";

    /// <summary>Where the rim wall stands (well behind the camera that looks at the cars).</summary>
    public static readonly Vector3 RimWall = new(0f, 0f, -60f);

    public static void Build()
    {
        RenderEnvironment.Reset();
        RenderEnvironment.SkyTop = new Color(0.36f, 0.55f, 0.85f);
        RenderEnvironment.SkyHorizon = new Color(0.8f, 0.86f, 0.93f);
        RenderEnvironment.AmbientSky = new Color(0.62f, 0.66f, 0.74f);
        RenderEnvironment.AmbientGround = new Color(0.32f, 0.3f, 0.3f);
        RenderEnvironment.FogStart = 60f;
        RenderEnvironment.FogEnd = 300f;

        var labels = new GameObject(LabelsName);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 46f; c.FarClip = 500f; });
        cam.AddComponent<ShowroomCamera>();

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 35f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(1f, 0.96f, 0.9f); l.Intensity = 1.1f; l.CastShadows = true; });

        // the hall floor: large polished tiles
        var floorTex = TextureGen.Checker(256, 256, 2, 2, new Color(0.3f, 0.31f, 0.33f), new Color(0.26f, 0.27f, 0.29f));
        var floor = new Material("showroom floor") { MainTexture = floorTex };
        floor.SetFloat(CarMaterials.SmoothnessProperty, 0.55f);
        Static("Floor", MeshBuilder.Build("floor", b => b.AddPlane(new Vector3(0f, 0f, -10f), 240f, 180f, 1, 1, new Vector2(60f, 45f))), floor);

        var podium = new Material("podium") { Color = new Color(0.52f, 0.53f, 0.56f) };
        podium.SetFloat(CarMaterials.SmoothnessProperty, 0.4f);
        var stripe = new Material("podium edge") { Color = new Color(0.95f, 0.55f, 0.1f) };
        stripe.SetEmission(new Color(0.5f, 0.25f, 0.03f));

        // the back tier, so the second row shows over the first
        Static("Tier", MeshBuilder.Build("tier", b => b.AddBevelBox(new Vector3(0, 0.45f, 6.8f), new Vector3(26.5f, 0.9f, 6f), 0.06f)), podium);

        for (int i = 0; i < CarTable.Count; i++)
        {
            var spot = CarSpot(i);
            Static("Turntable " + i, MeshBuilder.Build("turntable", b =>
            {
                b.AddCylinder(spot - new Vector3(0, 0.03f, 0), 2.35f, 0.08f, 40);
            }), podium);
            Static("Turntable ring " + i, MeshBuilder.Build("ring", b => b.AddTorus(spot + new Vector3(0, 0.012f, 0), 2.35f, 0.03f, 40, 4)), stripe);
            var car = CarModels.Build(i);
            car.Root.Transform.Position = spot;
            car.Root.Transform.EulerAngles = new Vector3(0, CarYaw(i), 0);
            var label = new GameObject("Label " + car.Spec.Name, labels.Transform);
            label.Transform.Position = spot + new Vector3(0, car.Spec.Height + 0.55f, 0);
            label.AddComponent<TextLabel>(t => { t.Text = i + "  " + car.Spec.Name; t.Size = 0.32f; t.Color = Color.White; });
        }

        // the rim wall: two shelves of eleven
        var wall = new Material("rim wall") { Color = new Color(0.2f, 0.22f, 0.26f) };
        Static("Rim Wall", MeshBuilder.Build("wall", b => b.AddBox(RimWall + new Vector3(0, 1.6f, 0.75f), new Vector3(11.4f, 3.4f, 0.2f))), wall);
        for (int shelf = 0; shelf < 2; shelf++)
            Static("Rim Shelf " + shelf, MeshBuilder.Build("shelf", b => b.AddBevelBox(RimWall + new Vector3(0, 0.12f + shelf * 1.45f, 0.2f), new Vector3(11.2f, 0.1f, 1f), 0.02f)), podium);
        for (int i = 0; i < RimDesigns.Count; i++)
        {
            var rim = RimModels.Build(i);
            rim.Transform.Position = RimSpot(i);
            // the rim face looks along -X; turn it most of the way towards the viewer at -Z
            rim.Transform.EulerAngles = new Vector3(0, -72f, 0);
            rim.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
            var label = new GameObject("Label Rim_" + i, labels.Transform);
            label.Transform.Position = RimSpot(i) + new Vector3(0, 0.62f, -0.2f);
            label.AddComponent<TextLabel>(t => { t.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture); t.Size = 0.2f; t.Color = new Color(1f, 0.85f, 0.4f); });
        }

        // warm fill lights over each tier and the wall
        AddLamp(new Vector3(-8f, 6f, -3f), 24f);
        AddLamp(new Vector3(8f, 6f, -3f), 24f);
        AddLamp(RimWall + new Vector3(0, 4f, -4f), 14f);
    }

    /// <summary>Where car <paramref name="i"/> stands: cars 0..4 in front, 5..9 on the tier behind.</summary>
    public static Vector3 CarSpot(int i) => i < 5
        ? new Vector3((i - 2) * 5.0f, 0f, 0f)
        : new Vector3((i - 7) * 5.0f, 0.9f, 6.8f);

    /// <summary>Heading of car <paramref name="i"/> on its turntable: turned towards the hall's camera.</summary>
    public static float CarYaw(int i) => 180f + (i % 5 - 2) * 14f + 28f;

    public static Vector3 RimSpot(int i) => RimWall + new Vector3((i % 11 - 5) * 1.0f, 0.6f + (i / 11) * 1.45f, 0f);

    static void AddLamp(Vector3 at, float range)
    {
        var lamp = new GameObject("Hall Light");
        lamp.Transform.Position = at;
        lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.93f, 0.82f); l.Intensity = 0.9f; l.Range = range; });
    }

    static void Static(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>(r => r.IsStatic = true).SharedMaterial = material;
    }
}

/// <summary>
/// The showroom camera: Tab switches between the cars and the rim wall (1 and 2 pick them directly); Right and
/// Left step through close looks at the cars one by one, Down turns a close look round to the car's back.
/// </summary>
public sealed class ShowroomCamera : Script
{
    public const int CarsView = 0, RimsView = 1;

    /// <summary>0 the cars, 1 the rims, 2 + n a close look at car n.</summary>
    public int view;
    /// <summary>Close looks from behind the car.</summary>
    public bool fromBehind;

    protected override void OnFirstFrame() => Apply();

    protected override void OnFrame()
    {
        int before = view;
        if (Input.GetKeyDown(Key.Tab)) view = view == CarsView ? RimsView : CarsView;
        if (Input.GetKeyDown(Key.Alpha1)) view = CarsView;
        if (Input.GetKeyDown(Key.Alpha2)) view = RimsView;
        if (Input.GetKeyDown(Key.Right)) view = view < 2 ? 2 : 2 + (view - 1) % CarTable.Count;
        if (Input.GetKeyDown(Key.Left)) view = view < 2 ? 2 + CarTable.Count - 1 : 2 + (view - 3 + CarTable.Count) % CarTable.Count;
        bool turned = Input.GetKeyDown(Key.Down);
        if (turned) fromBehind = !fromBehind;
        if (view != before || turned) Apply();
    }

    void Apply()
    {
        var t = Transform;
        Objects.Find(CarShowroomScene.LabelsName)?.SetActive(view < 2);
        if (view == RimsView)
        {
            var wall = CarShowroomScene.RimWall;
            t.Position = wall + new Vector3(0, 1.35f, -9.4f);
            t.LookAt(wall + new Vector3(0, 1.3f, 0));
        }
        else if (view >= 2)
        {
            int car = Math.Clamp(view - 2, 0, CarTable.Count - 1);
            var spot = CarShowroomScene.CarSpot(car);
            // three quarters from the front, or from the back (higher for the front row, over the tier behind it)
            t.Position = spot + (!fromBehind ? new Vector3(-2.4f, 1.8f, -5.8f) : car < 5 ? new Vector3(2.6f, 3.6f, 4.6f) : new Vector3(2.6f, 2.2f, 5.6f));
            t.LookAt(spot + new Vector3(0, 0.55f, 0));
        }
        else
        {
            t.Position = new Vector3(0f, 6.4f, -15.8f);
            t.LookAt(new Vector3(0f, 0.4f, 3.6f));
        }
    }
}
