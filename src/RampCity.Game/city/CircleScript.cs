using RampCity.Engine;

namespace RampCity.Game;

/// <summary>A golden ring in the air: the player's car through it counts one ring of a combo; the ring takes the next car 5 s later.</summary>
public sealed class CircleScript : Script
{
    /// <summary>Seconds until the ring counts again.</summary>
    public const float RearmSeconds = 5f;

    public CitySceneManager? cityManager;
    public BoxCollider? boxCollider;

    protected override void OnFirstFrame()
    {
        cityManager = Objects.FindFirst<CitySceneManager>();
        boxCollider ??= GetComponent<BoxCollider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTags.PlayerOf(other) == null) return;
        if (boxCollider.Alive() && !boxCollider!.Enabled) return;
        if (cityManager.Alive()) cityManager!.circleObjectCounter(1);
        if (boxCollider.Alive()) boxCollider!.Enabled = false;
        CancelInvoke(nameof(Rearm));
        Invoke(nameof(Rearm), RearmSeconds);
    }

    /// <summary>The ring counts again.</summary>
    public void Rearm()
    {
        if (boxCollider.Alive()) boxCollider!.Enabled = true;
    }
}
