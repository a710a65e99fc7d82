/*
 * Checks the rotation convention, the conversion between world and local space, and how transforms
 * treat unusual values. The rotation tests are pure calculations on Quat, while the transform
 * tests build small hierarchies under a headless host. Results pass through float trigonometry, so
 * vectors are mostly compared by distance through Near and rotations by the angle between them.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance between the points, so the tolerance covers all three axes together. A
    /// NaN in the result fails, as no comparison with NaN is true.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // +yaw turns right seen from above
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // +pitch looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-30f, 0f, 45f, 0f, 0.5f, 0.866f)] // roll does not move the forward axis
    public void Euler_convention_for_forward(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        // Local +Z is the forward axis. With pitch -30 it rises by sin 30 = 0.5 and keeps cos 30 =
        // 0.866 along Z.
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Quat.Euler(pitch, yaw, roll)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(0.4f, 166f, 351.2f)]
    [InlineData(80f, 45f, 270f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        // Different angle triples can describe the same rotation, so the test compares the
        // rotations and not the three numbers.
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(e)) < 0.05f, $"{e}");
    }

    [Fact]
    public void World_and_local_conversions_follow_the_parent_chain()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Transform.Position);          // one unit forward = +X, scaled by 2
        Near(Vector3.UnitX, child.Transform.Forward);
        // Undoes the parent step by step: subtracting the position leaves (2, 0, 0), turning back
        // gives (0, 0, 2), and dividing by the scale gives (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // A direction is only turned: the parent's scale of 2 must not change its length.
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));

        child.Transform.SetParent(null); // world pose stays
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // The parent's scale moves into the child's local scale, 1 x 2 = 2, so that its size in
        // the world stays the same.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // The target lies 10 units along +Z from the child at (12, 0, 0), so the rotation
        // inherited from the parent has to be replaced.
        child.Transform.LookAt(new Vector3(12, 0, 10));
        Near(Vector3.UnitZ, child.Transform.Forward);
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        go.Transform.Position = new Vector3(1, 2, 3);
        // One bad component rejects the whole vector; the zeros for Y and Z must not be stored
        // either.
        go.Transform.Position = new Vector3(float.NaN, 0, 0);
        Near(new Vector3(1, 2, 3), go.Transform.Position);
        // A zero axis has no direction to turn about, so the result is no rotation and not a
        // quaternion full of NaN.
        Assert.Equal(Quaternion.Identity, Quat.AngleAxis(30f, Vector3.Zero));
        Assert.True(Log.ContainsFragment("non-finite"));
    }

    [Fact]
    public void Negative_scale_mirrors()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("rim");
        go.Transform.LocalScale = new Vector3(-1, 1, 1);
        Assert.True(go.Transform.IsMirrored);
    }
}
