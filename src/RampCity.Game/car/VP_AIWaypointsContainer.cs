using RampCity.Engine;

namespace RampCity.Game;

/// <summary>The computer drivers' waypoint path of a track: an ordered list of waypoint transforms.</summary>
public sealed class VP_AIWaypointsContainer : Script
{
    public List<Transform> waypoints = new();
}
