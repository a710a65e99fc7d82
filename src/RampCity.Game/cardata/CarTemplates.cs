using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// The car templates: the ten player cars ("Car1_LamboHyper" .. "Car_14_BugattiDivo", tagged "Player") and
/// the ten computer cars (the same models in racing paint, tagged "PlayerCPU", named after the player car with
/// "_CPU" behind it). Each is a car model with its rigid body, body collider, centre-of-mass marker, four wheel
/// colliders with their wheel models, the car controller set from the driving table, the chassis (which
/// gets its lean joint "ChassisJoint(Clone)" when the car is created), the interior camera anchor and the
/// tuning bases. The 22 rims are the changeable-wheels list.
/// </summary>
public static class CarTemplates
{
    public const string ComputerSuffix = "_CPU";
    public const string WheelCollidersName = "Wheel Colliders";
    public const string BodyColliderName = "Body Collider";
    public const string InteriorCameraName = "InteriorCamera";
    const string InteriorEyePath = "Interior/InteriorCamera";
    const string SteeringWheelPath = "Interior/SteeringWheel";
    public const string AllAudioSourcesName = "All Audio Sources";
    /// <summary>Names of the wheel-collider objects, in the order FL, FR, RL, RR.</summary>
    public static readonly string[] WheelColliderNames = { "FL", "FR", "RL", "RR" };

    /// <summary>Wheel travel kept free at rest (the spring is set so the static load takes this share of the travel).</summary>
    const float RestCompression = 0.5f;
    const float WheelMass = 20f;
    /// <summary>Rigid-body drag of a car: the air and the drive line slow a coasting car a little, most at speed.</summary>
    public const float BodyDrag = 0.012f;
    /// <summary>Tyres hold a little better along their rolling direction than across it (driving and braking).</summary>
    const float ForwardGrip = 1.15f;

    /// <summary>Racing paint of the computer cars: body, first and second fresnel colour, per car.</summary>
    static readonly (Color Body, Color Fresnel1, Color Fresnel2)[] ComputerPaint =
    {
        (Color.FromBytes(20, 40, 140), Color.FromBytes(0, 160, 255), Color.FromBytes(255, 255, 255)),
        (Color.FromBytes(30, 30, 34), Color.FromBytes(200, 30, 30), Color.FromBytes(255, 120, 0)),
        (Color.FromBytes(240, 240, 240), Color.FromBytes(0, 120, 255), Color.FromBytes(20, 20, 60)),
        (Color.FromBytes(190, 20, 20), Color.FromBytes(255, 200, 0), Color.FromBytes(255, 255, 255)),
        (Color.FromBytes(10, 90, 60), Color.FromBytes(255, 220, 0), Color.FromBytes(255, 255, 255)),
        (Color.FromBytes(60, 0, 110), Color.FromBytes(255, 0, 160), Color.FromBytes(0, 220, 255)),
        (Color.FromBytes(255, 120, 0), Color.FromBytes(30, 30, 30), Color.FromBytes(255, 255, 255)),
        (Color.FromBytes(250, 210, 0), Color.FromBytes(20, 20, 20), Color.FromBytes(200, 0, 0)),
        (Color.FromBytes(0, 150, 170), Color.FromBytes(255, 255, 255), Color.FromBytes(0, 40, 90)),
        (Color.FromBytes(20, 20, 24), Color.FromBytes(0, 90, 255), Color.FromBytes(160, 160, 170)),
    };

    public const int PlayerCount = CarTable.Count;

    public static string PlayerTemplateName(int index) => CarTable.Get(index).Name;
    public static string ComputerTemplateName(int index) => CarTable.Get(index).Name + ComputerSuffix;

    /// <summary>Registers the twenty car templates and the 22 rim templates with the template registry.</summary>
    public static void RegisterAll()
    {
        for (int i = 0; i < CarTable.Count; i++)
        {
            int index = i;
            Prefabs.Register(PlayerTemplateName(index), () => BuildPlayerCar(index));
            Prefabs.Register(ComputerTemplateName(index), () => BuildComputerCar(index));
        }
        RimModels.RegisterTemplates();
    }

    /// <summary>The player-car template of garage index <paramref name="index"/> (built on first use).</summary>
    public static GameObject PlayerTemplate(int index)
    {
        var name = PlayerTemplateName(index);
        if (!Prefabs.IsRegistered(name)) RegisterAll();
        return Prefabs.Get(name)!;
    }

    /// <summary>The computer-car template of car number <paramref name="index"/> (built on first use).</summary>
    public static GameObject ComputerTemplate(int index)
    {
        var name = ComputerTemplateName(index);
        if (!Prefabs.IsRegistered(name)) RegisterAll();
        return Prefabs.Get(name)!;
    }

    /// <summary>Puts the 22 rim templates into the changeable-wheels list, unless it holds them already.</summary>
    public static void FillRimList()
    {
        var list = ChangeableWheels.Rims;
        if (list.Count == RimDesigns.Count && list.TrueForAll(r => r.Alive())) return;
        list.Clear();
        list.AddRange(RimModels.Templates());
    }

    /// <summary>Builds player car <paramref name="index"/> with everything it needs to drive.</summary>
    public static GameObject BuildPlayerCar(int index)
    {
        var model = CarModels.Build(index);
        Rig(model, CarDrivingTable.Get(index), VP_CarController.PlayerTag);
        PlayerCarExtras.Fit(model);
        return model.Root;
    }

    /// <summary>Builds computer car <paramref name="index"/>: the player car's model in racing paint, NOS fitted.</summary>
    public static GameObject BuildComputerCar(int index)
    {
        var spec = CarTable.Get(index);
        var paint = ComputerPaint[Math.Clamp(index, 0, ComputerPaint.Length - 1)];
        var model = CarModels.BuildCpuVariant(index, paint.Body, paint.Fresnel1, paint.Fresnel2, spec.StockRim);
        model.Root.Name = ComputerTemplateName(index);
        var car = Rig(model, CarDrivingTable.Get(index), VP_CarController.ComputerTag);
        car.useNOS = true;
        car.defaultBrakeValue_Drag = BodyDrag; // the drag brake of the computer driver lets go to the car's own drag
        // The look component switches the sound sources on once the car has its random paint.
        var audio = new GameObject(AllAudioSourcesName, model.Root.Transform);
        audio.SetActive(false);
        return model.Root;
    }

    /// <summary>Adds the physics and the controller to a car model.</summary>
    static VP_CarController Rig(CarModel model, CarDriving d, string tag)
    {
        var root = model.Root;
        var layout = model.Layout;
        var spec = model.Spec;
        root.Tag = tag;

        root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = d.Mass;
            r.Drag = BodyDrag;
            r.AngularDrag = 0.05f;
            r.CanSleep = false;
            r.Interpolation = RigidbodyInterpolation.Interpolate;
            r.CollisionDetection = CollisionDetectionMode.Continuous;
        });

        // Body collider: from just under the wheel centres to the roof, so kerbs and ramp edges meet the tyres first.
        var bodyCollider = new GameObject(BodyColliderName, root.Transform);
        bodyCollider.AddComponent<BoxCollider>(c =>
        {
            c.Center = layout.BodyCollider.Center;
            c.Size = layout.BodyCollider.Size;
            c.Friction = 0.3f;
        });

        // Wheel colliders: mounted above the wheel centre by the travel left at rest, springs set for the axle's load.
        float radius = WheelRadius(spec);
        float travel = d.Suspension;
        var com = layout.CenterOfMass;
        float wheelbase = layout.Wheels[CarLayout.FL].Z - layout.Wheels[CarLayout.RL].Z;
        float frontShare = Mathx.Clamp((com.Z - layout.Wheels[CarLayout.RL].Z) / MathF.Max(wheelbase, 0.1f), 0.3f, 0.7f);
        var collidersRoot = new GameObject(WheelCollidersName, root.Transform);
        var wheels = new VP_WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float load = d.Mass * 9.81f * (front ? frontShare : 1f - frontShare) * 0.5f;
            float spring = load / (RestCompression * travel);
            float damper = 0.55f * 2f * MathF.Sqrt(spring * load / 9.81f);
            var at = layout.Wheels[i];
            var go = new GameObject(WheelColliderNames[i], collidersRoot.Transform);
            go.Transform.LocalPosition = new Vector3(at.X, at.Y + travel * (1f - RestCompression), at.Z);
            var wc = go.AddComponent<WheelCollider>(w =>
            {
                w.Radius = radius;
                w.Mass = WheelMass;
                w.SuspensionDistance = travel;
                w.SuspensionSpring = new SuspensionSpring(spring, damper, RestCompression);
                var fwd = WheelFrictionCurve.DefaultForward;
                fwd.Stiffness = d.Grip * ForwardGrip;
                var side = WheelFrictionCurve.DefaultSideways;
                side.Stiffness = d.Grip;
                w.ForwardFriction = fwd;
                w.SidewaysFriction = side;
                // Tyres stand on what a car can stand on: not on camera blockers, triggers, water or far scenery.
                w.GroundMask = PlayerCarExtras.GroundMask;
            });
            wheels[i] = go.AddComponent<VP_WheelCollider>(v => { v.Collider = wc; v.WheelModel = model.Wheels[i]; });
        }

        var comMarker = root.Transform.Find(CarModels.ComName);
        var car = root.AddComponent<VP_CarController>(c =>
        {
            c.FrontLeftWheelTransform = model.Wheels[CarLayout.FL];
            c.FrontRightWheelTransform = model.Wheels[CarLayout.FR];
            c.RearLeftWheelTransform = model.Wheels[CarLayout.RL];
            c.RearRightWheelTransform = model.Wheels[CarLayout.RR];
            c.FrontLeftWheelCollider = wheels[CarLayout.FL];
            c.FrontRightWheelCollider = wheels[CarLayout.FR];
            c.RearLeftWheelCollider = wheels[CarLayout.RL];
            c.RearRightWheelCollider = wheels[CarLayout.RR];
            c.COM = comMarker;
            c.chassis = model.Model.GameObject;
            c.SteeringWheel = model.Model.Find(SteeringWheelPath);
            c.steeringWheelRotateAround = SteeringWheelRotateAround.ZAxis; // the wheel turns about its column
            c._wheelTypeChoise = d.Drive;
            c.maxspeed = d.TopSpeed;
            c.engineTorque = d.EngineTorque;
            c.brakeTorque = d.Brake;
            c.totalGears = d.Gears;
            // The shift delay a car has at turbo level 0, and the shift point the city uses.
            c.gearShiftingDelay = 0.2f;
            c.gearShiftingThreshold = 0.95f;
            c.maxEngineRPM = d.MaxRpm;
            c.minEngineRPM = 900f;
            c.steerAngle = d.SteerAngle;
            c.highspeedsteerAngle = d.HighSpeedSteerAngle;
            c.antiRollFrontHorizontal = d.AntiRoll;
            c.antiRollRearHorizontal = d.AntiRoll;
            c.steerHelperLinearVelStrength = d.Handling;
            c.steerHelperAngularVelStrength = d.Handling;
            c.tractionHelperStrength = d.TractionHelper;
            c.engineStartClip = null; // the package settings' start clip
        });

        root.AddComponent<CarTuningBases>(t => t.Take(d));
        root.AddComponent<VehicleCameraConfig>(c =>
        {
            c.Distance = 4.2f + spec.Length * 0.45f;
            c.Height = 1.2f + spec.Height * 0.6f;
        });

        // The interior camera rides with the chassis, at the driver's eyes (the model's own eye point).
        var eye = model.Model.Find(InteriorEyePath);
        if (eye == null)
        {
            eye = new GameObject(InteriorCameraName, model.Model).Transform;
            eye.LocalPosition = layout.InteriorCamera;
        }
        eye.GameObject.AddComponent<InteriorCameraAnchor>();
        CarRigExtras.Attach(model, car, tag);
        return car;
    }

    /// <summary>The radius of the car's wheels: the fitting table's, which the wheel models are scaled to reach.</summary>
    public static float WheelRadius(CarSpec spec) => spec.WheelRadius;
}
