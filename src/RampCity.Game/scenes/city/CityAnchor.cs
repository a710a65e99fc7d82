using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>What a named anchor stands for.</summary>
public enum AnchorKind
{
    /// <summary>A ground area (district feature, plaza, yard) that keeps buildings out.</summary>
    Area,
    MegaRamp,
    QuarterPipe,
    Loop,
    JumpRamp,
    /// <summary>One of the five pulsing rings of a ring set over a jump ramp (Index 0..4).</summary>
    OrangeRing,
    /// <summary>A golden ring in the air that counts a ring combo.</summary>
    GoldenRing,
    /// <summary>A cash pickup.</summary>
    Coin,
    SpeedUpStrip,
    TeleportGate,
    TeleportDestination,
    ElevatorTower,
    ElevatorCabin,
    ElevatorEntryPiece,
    ElevatorExitPiece,
    ElevatorCarSpot,
    ElevatorZone,
    RoofRamp,
    DanceFloor,
    DanceFloorTile,
    DiscoLight,
    Runway,
    Taxiway,
    Terminal,
    ControlTower,
    Hangar,
    PlaneStand,
    AirportController,
    MilitaryBase,
    MilitaryZone,
    MilitaryBuilding,
    Tank,
    Obstacle,
    Mine,
    StrikeZone,
    JetHoldingPoint,
    Barrel,
    Crate,
    Ball,
    Breakable,
    FallingTree,
    Pole,
    WaterTank,
    Letter,
    Wall,
    KillFloor,
    DownForceZone,
    CoinGroupOffer,
    StuntArenaArrow,
    Crane,
    WindTurbine,
    Dragon,
    PoliceCar,
    /// <summary>A street ramp that stands on one race's route and is hidden while that race runs.</summary>
    StreetRamp,
}

/// <summary>The prop groups the city switches on and off by mode (names as the city controller has them).</summary>
public static class AnchorGroups
{
    /// <summary>Always there, in every mode.</summary>
    public const string World = "world";
    /// <summary>The stunt-arena props, on only in free drive.</summary>
    public const string StuntArena = "stuntArenaMalzemeleri";
    /// <summary>Free-drive props on the streets, off in races and challenges.</summary>
    public const string OffDuringRaces = "deactivateTheseObjectsDuringRaces";
    /// <summary>Hidden when race 10 (the eleventh) runs.</summary>
    public const string HiddenOnRace11 = "deactivateThisObjectOnRace11";
    /// <summary>Hidden when race 13 runs.</summary>
    public const string HiddenOnRace13 = "deactivateThisObjectOnRace13";
}

/// <summary>
/// A named place in the city for something a later step builds: a box centred on Position, turned by Yaw
/// (degrees, 0 faces +Z), with Size along its own right, up and forward axes. Tag is the object tag the
/// game's rules look for, Value a number the object needs (a down-force, a radius, a travel height) and
/// Index its place in a set (ring 0..4, tile 0..23, letter 0..7).
/// </summary>
public sealed record CityAnchor(string Name, AnchorKind Kind, string Group, Vector3 Position, float Yaw, Vector3 Size,
    string? Tag = null, float Value = 0f, int Index = 0)
{
    public Vector3 Forward => Geo.Forward(Yaw);
    public float Bottom => Position.Y - Size.Y * 0.5f;
    public float Top => Position.Y + Size.Y * 0.5f;

    /// <summary>An area or a trigger volume with nothing solid in it (ground areas, zones, walls, the kill floor).</summary>
    public bool IsVolumeOnly => Kind is AnchorKind.Area or AnchorKind.Runway or AnchorKind.Taxiway or AnchorKind.Wall or AnchorKind.KillFloor
        or AnchorKind.StrikeZone or AnchorKind.MilitaryZone or AnchorKind.MilitaryBase or AnchorKind.JetHoldingPoint or AnchorKind.ElevatorZone
        or AnchorKind.DownForceZone or AnchorKind.CoinGroupOffer;

    /// <summary>True when p lies inside the anchor's box.</summary>
    public bool Contains(Vector3 p, float margin = 0f) =>
        p.Y >= Bottom - margin && p.Y <= Top + margin &&
        Geo.DistanceToRect(p, Position, Yaw, Size.X * 0.5f + margin, Size.Z * 0.5f + margin) <= 0f;
}
