using RampCity.Engine;

namespace RampCity.Game;

/// <summary>The kill floor: a player's car that falls into it asks its air control for a respawn.</summary>
public sealed class challengeGroundDetector : Script
{
    protected override void OnTriggerEnter(Collider other)
    {
        var car = PlayerTags.PlayerOf(other, orPlayer2: true);
        car?.GetComponent<airControl>()?.fixPlayerPos();
    }
}
