namespace RampCity.Engine;

/// <summary>
/// Base of every collider. The physics layer fills in shapes, triggers and queries; the core only needs
/// the type for the trigger hooks.
/// </summary>
public abstract partial class Collider : Behaviour
{
}
