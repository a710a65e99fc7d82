using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// A wheel-contact sensor: a trigger volume under an axle of the player's car that tells the car's
/// <see cref="airControl"/> whether ground touches it. A collider counts as ground when the root of its object
/// is tagged "Ground", its own object is tagged "TerrainGround", or its layer is in the air control's mask.
/// </summary>
public abstract class WheelSensor : Script
{
    public const string GroundTag = "Ground";
    public const string TerrainGroundTag = "TerrainGround";

    /// <summary>The air control of the sensor's root object (found when the sensor starts).</summary>
    public airControl? airControl_;
    /// <summary>Copied from that air control when the sensor starts.</summary>
    public int layerMask = LayerMask.Everything;

    /// <summary>
    /// The sensors sit on the trigger layer, and trigger volumes do not report each other: the city's zones
    /// (walls, coins, rings, the kill floor) meet the car's body, not its sensors as well.
    /// </summary>
    protected override void OnCreated()
    {
        GameObject.Layer = CityWorld.CityLayers.Triggers;
        Physics.IgnoreLayerCollision(CityWorld.CityLayers.Triggers, CityWorld.CityLayers.Triggers);
    }

    protected override void OnFirstFrame()
    {
        airControl_ = Transform.Root.GameObject.GetComponent<airControl>();
        if (airControl_ != null) layerMask = airControl_.layerMask;
    }

    /// <summary>Whether the collider counts as ground for the sensor.</summary>
    public bool IsGround(Collider other)
    {
        var go = other.GameObject;
        return go.Transform.Root.GameObject.CompareTag(GroundTag) || go.CompareTag(TerrainGroundTag) || LayerMask.Contains(layerMask, go.Layer);
    }

    protected override void OnTriggerEnter(Collider other) { if (IsGround(other)) SetTouching(true); }
    protected override void OnTriggerStay(Collider other) { if (IsGround(other)) SetTouching(true); }
    protected override void OnTriggerExit(Collider other) { if (IsGround(other)) SetTouching(false); }

    protected abstract void SetTouching(bool touching);
}

/// <summary>The front axle's sensor: keeps <see cref="airControl.isFrontCencorTouching"/>.</summary>
public sealed class cencorScriptFront : WheelSensor
{
    protected override void SetTouching(bool touching) { if (airControl_ != null) airControl_.isFrontCencorTouching = touching; }
}

/// <summary>The rear axle's sensor: keeps <see cref="airControl.isRearCencorTouching"/>.</summary>
public sealed class cencorScriptRear : WheelSensor
{
    protected override void SetTouching(bool touching) { if (airControl_ != null) airControl_.isRearCencorTouching = touching; }
}
