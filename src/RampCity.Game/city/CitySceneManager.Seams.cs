using RampCity.Engine;

namespace RampCity.Game;

// Where the start-up hands over to parts of the game that live elsewhere. Each slot is called at its place
// in the start-up or the spawn; the part that brings the behaviour implements the slot in its own file of
// this partial class (until then the call compiles away and the city runs without it).
public partial class CitySceneManager
{
    /// <summary>
    /// Spawn, race step 7 and challenge step 5: the race registry files the car with the active position
    /// manager (<c>Cars_Value.LateStart</c> on the car's <c>Cars_Value</c>). Called for every spawned car,
    /// the player's first, after the computer cars got their name marks.
    /// </summary>
    partial void LateStartRacer(VP_CarController car);

    /// <summary>Challenge step 5, plane challenge only: the same for the race plane (<see cref="planeObject"/>).</summary>
    partial void LateStartPlane();

    /// <summary>Race step 9 and challenge step 6: <c>StartRoutine(circuitRacingCounter())</c>, the start lamps and the green light.</summary>
    partial void StartCircuitRacingCounter();

    /// <summary>Start-up step 15: keep the music player of <paramref name="musicObject"/> in <c>musicCont</c>.</summary>
    partial void FindMusicController(GameObject musicObject);

    /// <summary>Start-up step 17: <c>MyAdsManager.Instance.rewardedAdsButtons = rewardedAdsButtons</c>, when the hub is alive.</summary>
    partial void HandRewardedAdsButtonsToHub();
}
