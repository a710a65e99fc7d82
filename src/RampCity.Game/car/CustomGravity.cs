using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Extra gravity on a rigid body: <see cref="globalGravity"/> × <see cref="gravityScale"/> along world up every physics step, whatever its mass.</summary>
public sealed class CustomGravity : Script
{
    public static float globalGravity = -10.81f;
    public float gravityScale = 1f;
    /// <summary>The body it pulls (its own when not set).</summary>
    public Rigidbody? m_rb;

    protected override void OnCreated() => m_rb ??= GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (!m_rb.Alive()) return;
        float a = globalGravity * gravityScale;
        if (float.IsFinite(a)) m_rb!.AddForce(Vector3.UnitY * a, ForceMode.Acceleration);
    }
}
