using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.CityData;

public enum TrackKind { Race, Challenge }

/// <summary>A place and heading on the ground: a spawn point, a grid slot, a plane stand.</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Quat.Euler(0f, Yaw, 0f);
    public Vector3 Forward => Geo.Forward(Yaw);
}

/// <summary>A checkpoint sphere on the road centre line, S metres round the track from its first via.</summary>
public readonly record struct TrackCheckpoint(Vector3 Position, float Radius, float S);

/// <summary>
/// A trigger box on the track (brake zone, boost zone, finish flag): centred on Centre, turned to the
/// driving direction, Size across, up and along the road, covering Start..End metres of the track.
/// TargetSpeedKmh is a brake zone's speed.
/// </summary>
public readonly record struct TrackZone(Vector3 Centre, float Yaw, Vector3 Size, float Start, float End, float TargetSpeedKmh = 0f)
{
    public bool Contains(Vector3 p, float margin = 0f) =>
        MathF.Abs(p.Y - Centre.Y) <= Size.Y * 0.5f + margin &&
        Geo.DistanceToRect(p, Centre, Yaw, Size.X * 0.5f + margin, Size.Z * 0.5f + margin) <= 0f;
}

/// <summary>
/// One race or challenge track, in one place: its route, checkpoints (the last is the lap line just behind
/// the grid), the computer drivers' waypoint loop, the starting grid, brake and boost zones, the finish
/// flag of the two sprints, the race plane's flight of the plane challenge, and the time estimates.
/// </summary>
public sealed class TrackDef
{
    /// <summary>0..15 the races, 16..20 the challenges 0..4.</summary>
    public required int Id { get; init; }
    public required TrackKind Kind { get; init; }
    /// <summary>The race number (0..15) or challenge number (0..4).</summary>
    public required int Number { get; init; }
    public required string Name { get; init; }
    /// <summary>What the position manager's MaxLaps is set to: 2 for circuits, 1 for the sprints, 0 for challenges.</summary>
    public required int MaxLaps { get; init; }
    /// <summary>Laps actually driven (a challenge ends at its first crossing of the lap line).</summary>
    public int LapsDriven => Math.Max(1, MaxLaps);
    /// <summary>The inactive prop group that holds this track's pieces (race1Things.., challengeRaceMap1..).</summary>
    public required string PropGroup { get; init; }
    /// <summary>The track's colour on maps, as 0xRRGGBB.</summary>
    public required uint Colour { get; init; }
    public required TrackPath Path { get; init; }
    public float Length => Path.Length;
    public required TrackCheckpoint[] Checkpoints { get; init; }
    /// <summary>One radius for a checkpoint container that holds a single radius: the largest of the track's.</summary>
    public float ContainerRadius
    {
        get
        {
            float r = 0f;
            foreach (var c in Checkpoints) r = MathF.Max(r, c.Radius);
            return r;
        }
    }

    /// <summary>Where the lap line (the last checkpoint) lies round the track.</summary>
    public float LapLineS => Checkpoints[^1].S;
    public required Vector3[] Waypoints { get; init; }
    /// <summary>Which waypoints are the extra points at corners.</summary>
    public required bool[] CornerWaypoint { get; init; }
    /// <summary>Races: computer cars 1..4 in slots 0..3, the player in slot 4. Challenges: the player only.</summary>
    public required Pose[] Grid { get; init; }
    /// <summary>Where the front of the grid lies round the track.</summary>
    public required float GridS { get; init; }
    public required TrackZone[] BrakeZones { get; init; }
    public required TrackZone[] BoostZones { get; init; }
    /// <summary>Props of this track's group beyond its checkpoints and zones (the challenges' barrels and crates).</summary>
    public required CityAnchor[] Props { get; init; }
    /// <summary>The finish trigger of the sprints (races 2 and 5), tagged "raceOverFlag" when built.</summary>
    public TrackZone? FinishFlag { get; init; }
    /// <summary>The plane challenge's race plane: its stand and flight path (one lap, past every checkpoint).</summary>
    public Pose? PlaneStart { get; init; }
    public Vector3[]? PlanePath { get; init; }
    public float PlaneFlightSeconds { get; init; }
    public required float LapSeconds { get; init; }
    /// <summary>Estimated time of the whole race from a standing start.</summary>
    public required float RaceSeconds { get; init; }

    public bool IsSprint => Kind == TrackKind.Race && MaxLaps == 1;
    public bool IsPlaneChallenge => Kind == TrackKind.Challenge && Number == 0;
    public float RaceDistance => Length * LapsDriven;
}
