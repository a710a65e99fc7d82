namespace RampCity.Engine;

/// <summary>What a contact hook receives: the other collider and the contact details (filled by the physics layer).</summary>
public sealed partial class Collision
{
}
