using System.Numerics;
using RampCity.Engine;
using P = RampCity.Engine.Physics;

namespace RampCity.Engine.Tests.Physics;

public class QueryTests
{
    static (Rigidbody Car, GameObject Zone, GameObject Near, GameObject Far) Row(HeadlessHost host)
    {
        var car = PhysicsScene.Box("Car", Vector3.Zero, gravity: false);
        var zone = PhysicsScene.StaticTrigger("Zone", new Vector3(0, 0, 3), Vector3.One);
        var near = new GameObject("Near") { Layer = 8 };
        near.Transform.Position = new Vector3(0, 0, 6);
        near.AddComponent<BoxCollider>();
        var far = new GameObject("Far") { Layer = 9 };
        far.Transform.Position = new Vector3(0, 0, 10);
        far.AddComponent<SphereCollider>();
        host.Steps(1);
        return (car, zone, near, far);
    }

    [Fact]
    public void RaycastSkipsTriggersByDefaultAndCanSkipItsOwnBody()
    {
        using var host = new HeadlessHost();
        var (car, _, _, _) = Row(host);
        // A ray that starts inside a collider does not report it.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.True(P.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, out hit));
        Assert.Equal("Car", hit.Collider.Name);
        Assert.True(P.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, out hit, 100f, LayerMask.Everything, QueryTriggers.Ignore, car));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.Everything, QueryTriggers.Ignore, car));
        Assert.Equal(5.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 5.5f), hit.Point);
        Assert.True(hit.Normal.Z < -0.99f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.Everything, QueryTriggers.Collide, car));
        Assert.Equal("Zone", hit.Collider.Name);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.Of(9), QueryTriggers.Ignore, car));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 5f, LayerMask.Of(8, 9)));
        Assert.True(P.Linecast(new Vector3(0, 0, 20), Vector3.Zero, out hit, LayerMask.Of(8, 9)));
        Assert.Equal("Far", hit.Collider.Name);
    }

    [Theory]
    [InlineData(0f, 0f)]        // the shared diagonal's middle
    [InlineData(-50f, -50f)]    // a corner both triangles meet at
    [InlineData(20f, 20f)]      // elsewhere on the diagonal
    [InlineData(50f, 10f)]      // the mesh's outer edge
    public void RaysDownOntoTheEdgesOfMeshTrianglesHitTheMesh(float x, float z)
    {
        using var host = new HeadlessHost();
        PhysicsScene.MeshFloor(50f);
        host.Steps(1);
        Assert.True(P.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(0f, hit.Point.Y, 4);
        Assert.Equal(5f, hit.Distance, 4);
        // mesh triangles stay one-sided: from below, even along an edge, the ray passes
        Assert.False(P.Raycast(new Vector3(x, -5f, z), Vector3.UnitY, 10f));
        // and a little beyond the outer edge nothing is hit
        Assert.False(P.Raycast(new Vector3(50.02f, 5f, z), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void RaycastAllReturnsEachColliderOnceSortedByDistance()
    {
        using var host = new HeadlessHost();
        Row(host);
        var hits = P.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, LayerMask.Everything, QueryTriggers.Collide);
        Assert.Equal(new[] { "Car", "Zone", "Near", "Far" }, hits.Select(h => h.Collider.Name).ToArray());
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
        var buffer = new RaycastHit[2];
        Assert.Equal(2, P.RaycastNonAlloc(new Vector3(0, 0, -5), Vector3.UnitZ, buffer, 100f));
        Assert.Equal("Near", buffer[1].Collider.Name);
    }

    [Fact]
    public void OverlapSphereAndBoxFindTouchingColliders()
    {
        using var host = new HeadlessHost();
        Row(host);
        var found = P.OverlapSphere(new Vector3(0, 0, 8), 2.1f).Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Far", "Near" }, found);
        Assert.Empty(P.OverlapSphere(new Vector3(0, 0, 8), 1.4f));
        Assert.Equal(new[] { "Zone" }, P.OverlapSphere(new Vector3(0, 0, 3), 0.2f, LayerMask.Everything, QueryTriggers.Collide).Select(c => c.Name));
        var boxed = P.OverlapBox(new Vector3(0, 0, 5), new Vector3(0.2f, 0.2f, 6f), Quaternion.Identity).Select(c => c.Name).OrderBy(n => n);
        Assert.Equal(new[] { "Car", "Far", "Near" }, boxed);
        // Turned 90° about Y the long box lies across the row and touches only Near.
        var turned = P.OverlapBox(new Vector3(0, 0, 6), new Vector3(0.2f, 0.2f, 6f), Quat.Euler(0, 90, 0));
        Assert.Equal(new[] { "Near" }, turned.Select(c => c.Name));
    }

    [Fact]
    public void SphereCastReportsTheSurfacePointAndNormal()
    {
        using var host = new HeadlessHost();
        PhysicsScene.MeshFloor();
        host.Steps(1);
        Assert.True(P.SphereCast(new Vector3(1, 3, 1), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(2.5f, hit.Distance, 2);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Equal("Floor", hit.Collider.Name);
        Assert.False(P.SphereCast(new Vector3(1, 3, 1), 0.5f, -Vector3.UnitY, out _, 2f));
    }

    [Fact]
    public void BadQueryInputsFindNothing()
    {
        using var host = new HeadlessHost();
        Row(host);
        Assert.False(P.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.Empty(P.OverlapSphere(Vector3.Zero, float.NaN));
        Assert.Empty(P.RaycastAll(Vector3.Zero, new Vector3(float.PositiveInfinity, 0, 0)));
    }
}
