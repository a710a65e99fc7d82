using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// What a player car carries besides its controller: the air control with its three ground-ray origins, the
/// two wheel-contact sensors under the axles, and the waypoint tracker of races.
/// </summary>
public static class PlayerCarExtras
{
    public const string PivotName = "pivotStartingPoint";
    public const string PivotRearName = "pivotStartingPointRear";
    public const string PivotFrontName = "pivotStartingPointFront";
    public const string FrontSensorName = "FrontCencor";
    public const string RearSensorName = "RearCencor";

    /// <summary>
    /// Layers that are never ground for the air control's rays and sensors: the camera-occlusion boxes, the
    /// trigger volumes, the sea and the far scenery of the city.
    /// </summary>
    public const int NotGroundLayers = (1 << CityWorld.CityLayers.CameraBlockers) | (1 << CityWorld.CityLayers.Triggers)
        | (1 << CityWorld.CityLayers.Water) | (1 << CityWorld.CityLayers.FarScenery);
    public const int GroundMask = ~NotGroundLayers;

    /// <summary>Adds the extras to a player car model.</summary>
    public static airControl Fit(CarModel model)
    {
        var root = model.Root;
        var layout = model.Layout;
        var body = layout.BodyCollider;
        float y = body.Center.Y;
        float front = body.Center.Z + body.Extents.Z - 0.3f;
        float rear = body.Center.Z - body.Extents.Z + 0.3f;

        var centre = Empty(PivotName, root.Transform, new Vector3(0f, y, body.Center.Z));
        var back = Empty(PivotRearName, root.Transform, new Vector3(0f, y, rear));
        var nose = Empty(PivotFrontName, root.Transform, new Vector3(0f, y, front));

        var air = root.AddComponent<airControl>(a =>
        {
            a.pivotStartingPoint = centre;
            a.pivotStartingPointRear = back;
            a.pivotStartingPointFront = nose;
            a.layerMask = GroundMask;
        });

        float radius = CarTemplates.WheelRadius(model.Spec);
        Sensor<cencorScriptFront>(FrontSensorName, root.Transform, layout.Wheels[CarLayout.FL], layout.Wheels[CarLayout.FR], radius);
        Sensor<cencorScriptRear>(RearSensorName, root.Transform, layout.Wheels[CarLayout.RL], layout.Wheels[CarLayout.RR], radius);

        root.AddComponent<playerWayPointController>(w => w.airControl_ = air);
        return air;
    }

    static Transform Empty(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>A thin trigger box across an axle, around the bottoms of its two tyres.</summary>
    static void Sensor<T>(string name, Transform parent, Vector3 left, Vector3 right, float wheelRadius) where T : WheelSensor, new()
    {
        var go = new GameObject(name, parent);
        var middle = (left + right) * 0.5f;
        go.Transform.LocalPosition = new Vector3(middle.X, middle.Y - wheelRadius + 0.05f, middle.Z);
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(MathF.Abs(right.X - left.X) + wheelRadius, 0.3f, wheelRadius * 1.4f);
        });
        go.AddComponent<T>();
    }
}
