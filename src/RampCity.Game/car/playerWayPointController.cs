using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Tracks the player's car along the computer drivers' waypoint path in a race or challenge: the next
/// waypoint counts as passed within <see cref="nextWaypointPassRadiusGorev"/> (horizontally, the waypoint taken
/// at the car's height); past the last one it wraps to the first and counts a lap. It keeps the waypoint
/// behind the car in the car's air control.
/// </summary>
public sealed class playerWayPointController : Script
{
    public VP_AIWaypointsContainer? waypointsContainerRace1;
    /// <summary>Index of the next waypoint.</summary>
    public int currentWaypointRace1;
    public int nextWaypointPassRadiusGorev = 40;
    public int totalWaypointPassedGorev;
    public int lapGorev;
    public airControl? airControl_;

    protected override void OnCreated() => airControl_ ??= GetComponent<airControl>();

    protected override void OnFrame()
    {
        if (Scenes.ActiveName != GameScenes.City) return;
        if (!MainMenuController.isRacingSelected && !MainMenuController.isChallengeRaceSelected) return;
        if (!waypointsContainerRace1.Alive())
        {
            waypointsContainerRace1 = Objects.FindFirst<VP_AIWaypointsContainer>();
            return;
        }
        var points = waypointsContainerRace1!.waypoints;
        if (points.Count == 0) return;
        if (currentWaypointRace1 < 0 || currentWaypointRace1 >= points.Count) currentWaypointRace1 = 0;
        var next = points[currentWaypointRace1];
        if (!next.Alive()) return;

        var at = next.Position;
        at.Y = Transform.Position.Y;
        var v = Transform.InverseTransformPoint(at);

        var behind = points[currentWaypointRace1 > 0 ? currentWaypointRace1 - 1 : 0];
        var behindObject = behind.Alive() ? behind.GameObject : null;
        if (airControl_ != null)
        {
            if (GameObject.CompareTag(PlayerTags.Player)) airControl_.lastKnownPos = behindObject;
            else if (GameObject.CompareTag(PlayerTags.Player2)) airControl_.lastKnownPos_P2 = behindObject;
        }

        if (v.Length() < nextWaypointPassRadiusGorev)
        {
            currentWaypointRace1++;
            totalWaypointPassedGorev++;
            if (currentWaypointRace1 >= points.Count)
            {
                currentWaypointRace1 = 0;
                lapGorev++;
            }
        }
    }
}
