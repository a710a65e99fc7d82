using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Which car a collider belongs to. A car's colliders sit on child objects of the tagged car, so a collider
/// counts as the player's when its own object or the object of the body it is attached to carries the tag.
/// Only the car's solid colliders count: its trigger sensors are no part of the car a pickup or a zone meets.
/// </summary>
public static class PlayerTags
{
    public const string Player = "Player";
    public const string Player2 = "Player2";

    /// <summary>The object tagged "Player" (or, with <paramref name="orPlayer2"/>, "Player2") the collider belongs to, or null.</summary>
    public static GameObject? PlayerOf(Collider? collider, bool orPlayer2 = false)
    {
        if (collider == null || !collider.Alive() || collider.IsTrigger) return null;
        var own = collider.GameObject;
        if (IsPlayer(own, orPlayer2)) return own;
        var body = collider.AttachedRigidbody;
        if (body != null && body.Alive() && IsPlayer(body.GameObject, orPlayer2)) return body.GameObject;
        return null;
    }

    static bool IsPlayer(GameObject go, bool orPlayer2) => go.CompareTag(Player) || (orPlayer2 && go.CompareTag(Player2));
}
