using RampCity.Engine;

namespace RampCity.Game;

/// <summary>The stunt-arena arrow's trigger: the player's car passing it disables its box collider, so it reacts once a scene.</summary>
public sealed class deactivateStuntArenaArrow : Script
{
    public BoxCollider? boxCollider;

    protected override void OnCreated() => boxCollider ??= GetComponent<BoxCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTags.PlayerOf(other) != null && boxCollider.Alive()) boxCollider!.Enabled = false;
    }
}
