/*
 * Checks path finding over a polygon mesh and the agent that follows it. LRoad builds an L-shaped
 * mesh, which tests put in the static NavMesh.Active before they create an agent. The agent reads
 * its position from its Transform and only reports corners and a desired velocity, so the tests
 * move it by hand. A host step, or a direct call to Refresh, brings those reports up to date after
 * a move.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Lists the corners of a flat rectangle in the order the mesh receives them, going round the
    /// edge; crossing the order would make a bow-tie instead of a rectangle.
    /// </summary>
    static Vector3[] Quad(float x0, float z0, float x1, float z1, float y = 0f) =>
        new[] { new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0) };

    /// <summary>An L-shaped road: north along x 0..10, a corner square, then east along z 50..60 in two lanes that meet the corner's edge part way.</summary>
    static NavMesh LRoad() => new(new[]
    {
        Quad(0, 0, 10, 50),
        Quad(0, 50, 10, 60),
        Quad(10, 50, 60, 55),
        Quad(10, 55, 60, 60),
    });

    static NavAgent Agent(Vector3 at)
    {
        var go = new GameObject("Navigator");
        // Placed before the component is added, so the agent starts its life at the right spot.
        go.Transform.Position = at;
        return go.AddComponent<NavAgent>(a => { a.Speed = 1f; a.Radius = 1f; });
    }

    [Fact]
    public void FindsAPathRoundTheCornerOfAnLShapedRoad()
    {
        using var host = new HeadlessHost();
        NavMesh.Active = LRoad();
        var agent = Agent(new Vector3(5, 0, 5));
        agent.SetDestination(new Vector3(55, 0, 57));
        host.Step();
        Assert.True(agent.HasPath && agent.IsOnNavMesh);
        var c = agent.Corners;
        Assert.Equal(new Vector3(5, 0, 5), c[0]);
        Assert.Equal(new Vector3(55, 0, 57), c[^1]);
        Assert.Contains(c, p => Vector3.Distance(p, new Vector3(10, 0, 50)) < 0.01f); // the inner corner
        // Heading for the inner corner, not straight across the empty part of the L.
        var v = agent.DesiredVelocity;
        Assert.Equal(1f, v.Length(), 3);
        // From (5, 5) to the inner corner is 5 across and 45 along, so the Z share is about 0.994,
        // and 1 % is allowed off that. Heading straight for the destination would give only about
        // 0.72.
        Assert.True(v.Z > 0.99f * MathF.Cos(MathF.Atan2(5, 45)), $"desired {v}");
        // The way round the corner is about 45.3 + 45.5 = 90.8 m, while the straight line is about
        // 72 m.
        Assert.InRange(agent.RemainingDistance, 50f + 0.01f, 95f);

        // Just round the corner, in the first of the two east lanes; the agent must drop the
        // corner it has passed instead of turning back to it.
        agent.Transform.Position = new Vector3(10.5f, 0, 51);
        host.Step();
        Assert.True(agent.DesiredVelocity.X > 0.9f, "past the corner it heads east");
    }

    [Fact]
    public void ReportsOffMeshWithNoDesiredVelocity()
    {
        using var host = new HeadlessHost();
        NavMesh.Active = LRoad();
        var agent = Agent(new Vector3(30, 0, 20)); // inside the L, off the road
        agent.SetDestination(new Vector3(55, 0, 57));
        host.Step();
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        agent.Transform.Position = new Vector3(5, 3f, 5); // above the road, beyond the 2 m tolerance
        host.Step();
        Assert.False(agent.IsOnNavMesh);
        // 1.5 m above the road is within the tolerance, so the agent is on the mesh again and
        // steers without a new call to SetDestination.
        agent.Transform.Position = new Vector3(5, 1.5f, 5);
        host.Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.NotEqual(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void SteersStraightAtADestinationOffTheMesh()
    {
        using var host = new HeadlessHost();
        NavMesh.Active = LRoad();
        var agent = Agent(new Vector3(5, 0, 5));
        // Lies in the empty part of the L. Instead of giving up, the agent ignores the mesh and
        // heads along the diagonal, 40 in X and 40 in Z.
        agent.SetDestination(new Vector3(45, 0, 45));
        host.Step();
        Assert.True(agent.IsSteeringStraight);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)).X, agent.DesiredVelocity.X, 3);
    }

    [Fact]
    public void PlansAgainOnlyWhenTheDestinationMovesPastTheThreshold()
    {
        using var host = new HeadlessHost();
        NavMesh.Active = LRoad();
        var agent = Agent(new Vector3(5, 0, 5));
        agent.ReplanDistance = 2f;
        agent.SetDestination(new Vector3(55, 0, 57));
        host.Step();
        // Only 1 m from the planned destination and under the threshold of 2, so the old path and
        // its last corner stay.
        agent.SetDestination(new Vector3(54, 0, 57));
        Assert.Equal(new Vector3(55, 0, 57), agent.Corners[^1]);
        // About 16 m away, so a new path is made. No step lies between the call and the check, so
        // planning happens inside SetDestination.
        agent.SetDestination(new Vector3(40, 0, 52));
        Assert.Equal(new Vector3(40, 0, 52), agent.Corners[^1]);
    }

    [Fact]
    public void RefreshAllocatesNothing()
    {
        using var host = new HeadlessHost();
        NavMesh.Active = LRoad();
        var agent = Agent(new Vector3(5, 0, 5));
        agent.SetDestination(new Vector3(55, 0, 57));
        // Run once before measuring, so that first-time work and buffer growth are not counted.
        agent.Refresh();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Z runs from 5 to 44.8, which stays on the first stretch of road; the loop covers
            // steering along a kept path, not planning.
            agent.Transform.Position = new Vector3(5, 0, 5 + i * 0.2f);
            agent.Refresh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void BadPolygonsAreSkippedWithALogLine()
    {
        using var host = new HeadlessHost();
        // One good square, one polygon with just two points, and one with a NaN corner. The bad
        // ones are dropped, and the mesh is still built from the rest.
        var mesh = new NavMesh(new[] { Quad(0, 0, 10, 10), new[] { Vector3.Zero, Vector3.One }, new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.UnitZ } });
        Assert.Equal(1, mesh.PolygonCount);
        Assert.True(Log.ContainsFragment("[navigation] a walkable polygon"));
        var corners = new List<Vector3>();
        // The destination is far off the single square, so the search reports failure through its
        // return value and does not throw.
        Assert.False(mesh.FindPath(new Vector3(5, 0, 5), new Vector3(50, 0, 50), corners));
    }
}
