using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Switches off whatever object tagged "car" collides with this one.</summary>
public sealed class DeactivateIfTouched : Script
{
    public const string CarTag = "car";

    protected override void OnContactEnter(Collision contact)
    {
        var other = contact.GameObject;
        if (other.CompareTag(CarTag)) other.SetActive(false);
    }
}
