namespace RampCity.Engine;

/// <summary>Base of everything that lives in the object world and can be destroyed.</summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>False once the object (or, for a component, its game object) has been destroyed.</summary>
    public abstract bool IsAlive { get; }
}

public static class EngineObjectExtensions
{
    /// <summary>The one test for "exists": false for null and for destroyed objects.</summary>
    public static bool Alive(this EngineObject? o) => o is not null && o.IsAlive;
}
