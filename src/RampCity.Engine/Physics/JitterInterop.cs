/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter2, with
 * no axis swap, sign flip or scaling, so both sides share one coordinate frame.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace RampCity.Engine;

/// <summary>Conversions between the engine's vector types and the physics library's.</summary>
internal static class JX
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    /// <summary>
    /// Expects a unit quaternion, so that the matrix is a pure rotation.
    /// </summary>
    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    public static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
