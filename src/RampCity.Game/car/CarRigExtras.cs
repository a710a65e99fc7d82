using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// What a car template gets on top of its driving rig: the audible engine and tyre skids, the light
/// components on its lamps and brake-light surfaces, and on the player's cars the light controller (brake
/// and reverse flares, spoiler, the opening wing of "BugattiChiron") and the interior dashboard.
/// </summary>
public static class CarRigExtras
{
    /// <summary>The spoiler's tilt while braking, degrees of pitch (its leading edge comes up).</summary>
    public const float SpoilerRaisedPitch = -16f;

    public static void Attach(CarModel model, VP_CarController car, string tag)
    {
        var root = model.Root;
        root.AddComponent<CarEngineAudio>(a => a.car = car);
        root.AddComponent<CarSkidAudio>(a => a.car = car);

        var lights = model.Model.Find("Lights");
        if (lights != null)
        {
            foreach (var l in lights.GetComponentsInChildren<Light>(includeInactive: true))
            {
                var type = TypeOf(l.Name);
                if (type == null) continue;
                l.GameObject.AddComponent<VP_Light_P1>(v => v.lightType = type.Value);
                // The lamps' colours carry their brightness (the light component eases the intensity 0..1).
                l.Color = type.Value switch
                {
                    VP_LightType.HeadLight => new Color(5f, 4.8f, 4.4f),
                    VP_LightType.BrakeLight => new Color(4f, 0.2f, 0.08f),
                    VP_LightType.ReverseLight => new Color(2.5f, 2.5f, 2.5f),
                    _ => new Color(3f, 1.8f, 0.3f),
                };
            }
            foreach (var name in new[] { "BrakeLightMesh_L", "BrakeLightMesh_R" })
                lights.Find(name)?.GameObject.AddComponent<VP_Light_Mesh>();
        }

        if (tag != VP_CarController.PlayerTag) return;
        var effects = lights;
        model.Model.GameObject.AddComponent<CarLightController>(c =>
        {
            c.brakeEffects = effects?.Find("BrakeEffect")?.GameObject;
            c.reverseEffect = effects?.Find("ReverseEffect")?.GameObject;
            c.frontLightEffects = effects?.Find("HeadLightEffect")?.GameObject;
            c.carRearWing = model.RearSpoiler?.GameObject;
            c.riseWingPart = model.RisingWing?.GameObject;
            c.indir = model.RearSpoiler?.LocalRotation ?? Quaternion.Identity;
            c.kaldir = c.indir * Quat.Euler(SpoilerRaisedPitch, 0f, 0f);
            c.kaldirmaNoktasi = model.WingRaised;
            c.indirmeNoktasi = model.WingLowered;
            c.smoothOfDamp = 4f;
        });

        var dash = model.Model.Find("Interior/Dashboard");
        root.AddComponent<Tarko_CarDashboardVisuals_ForVP>(d =>
        {
            d.vpCont = car;
            d.rpmNeedle = dash?.Find("RpmNeedle");
            d.kmhNeedle = dash?.Find("KmhNeedle");
            d.gearText = Text(dash?.Find("GearText"), 0.02f, UiTheme.Accent);
            d.kmhText = Text(dash?.Find("KmhText"), 0.013f, Color.White);
            d.divideValue = DashboardLayout.RpmDivideValue;
            d.kmhDivideValue = DashboardLayout.KmhDivideValue;
            d.steeringWheel = model.Model.Find("Interior/SteeringWheel");
            d.steeringWheelRotateAround = SteeringWheelRotateAround.ZAxis;
            d.steeringWheelAngleMultiplier = 3f;
            d.interiorCam = model.Model.Find("Interior/InteriorCamera")?.GameObject;
        });
    }

    static TextLabel? Text(Transform? at, float size, Color color)
    {
        if (at == null) return null;
        return at.GameObject.AddComponent<TextLabel>(t =>
        {
            t.Text = "";
            t.Size = size;
            t.Color = color;
            t.FaceCamera = false;
            t.MaxDistance = 3f;
            t.OutlineColor = Color.Clear;
        });
    }

    /// <summary>The light role by the lamp's object name.</summary>
    public static VP_LightType? TypeOf(string name) =>
        name.StartsWith("HeadLight", StringComparison.Ordinal) ? VP_LightType.HeadLight
        : name.StartsWith("BrakeLight", StringComparison.Ordinal) ? VP_LightType.BrakeLight
        : name.StartsWith("ReverseLight", StringComparison.Ordinal) ? VP_LightType.ReverseLight
        : name.StartsWith("Indicator", StringComparison.Ordinal) ? VP_LightType.Indicator
        : null;
}
