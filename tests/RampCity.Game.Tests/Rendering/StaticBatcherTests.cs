/*
 * Checks how static props are merged into per-cell batches, by placing cubes in a headless scene,
 * calling Sync and reading the batches' vertex and index arrays. Scene changes reach the batches
 * at the next Sync, so each test changes something, syncs again and compares. Expected sizes are
 * multiples of the one shared cube, which turns a vertex count into a number of merged props.
 * RendererRecord tells whether a prop was merged or draws on its own.
 */
using System.Numerics;
using RampCity.Desktop.Rendering;
using RampCity.Engine;
using RampCity.Game;

namespace RampCity.Game.Tests.Rendering;

public class StaticBatcherTests
{
    /// <summary>
    /// Shared by the tests and used as the unit for expected counts, so a test that needs a damaged
    /// mesh must work on a clone.
    /// </summary>
    static readonly Mesh Cube = DevMeshes.Box(Vector3.One);

    /// <summary>
    /// Material and flags are set in the callback given to AddComponent, after the mesh filter is
    /// in place. A null scale leaves the transform's own scale.
    /// </summary>
    static MeshRenderer Prop(Vector3 at, Material m, bool isStatic = true, bool shadows = true, Vector3? scale = null)
    {
        var go = new GameObject("prop");
        go.Transform.Position = at;
        if (scale is Vector3 s) go.Transform.LocalScale = s;
        go.AddComponent<MeshFilter>().SharedMesh = Cube;
        return go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = m; r.IsStatic = isStatic; r.CastShadows = shadows; });
    }

    /// <summary>
    /// Sums over every cell, so dividing by the cube's vertex count gives how many props are merged
    /// at that moment.
    /// </summary>
    static int Vertices(StaticBatcher b)
    {
        int n = 0;
        foreach (var c in b.Cells) foreach (var batch in c.Batches) n += batch.Vertices!.Length;
        return n;
    }

    [Fact]
    public void Static_props_in_one_cell_merge_into_one_world_space_batch_with_plain_colours_baked_in()
    {
        using var host = new HeadlessHost();
        var stone = new Material("stone") { Color = new Color(0.5f, 0.5f, 0.5f) };
        var brick = new Material("brick") { Color = new Color(0.8f, 0.2f, 0.1f) };
        var tiles = new Material("tiles") { MainTexture = new Texture2D(4, 4) };
        Prop(new Vector3(10f, 0f, 10f), stone);
        Prop(new Vector3(20f, 0f, 10f), stone);
        Prop(new Vector3(30f, 0f, 10f), brick);
        Prop(new Vector3(35f, 0f, 10f), tiles);
        Prop(new Vector3(40f, 0f, 10f), stone, isStatic: false);
        // An offset of three whole cell sizes puts this prop in another cell whatever the value of
        // CellSize.
        var far = Prop(new Vector3(10f + 3 * StaticBatcher.CellSize, 0f, 10f), stone);
        var batcher = new StaticBatcher(upload: false);

        batcher.Sync();

        Assert.Equal(3, batcher.BatchCount); // stone and brick together, the textured tiles, the far cell
        var near = batcher.Cells[0].Batches.Single(b => b.Material.MainTexture == null);
        // Three cubes are the two stones and the brick; the stone at x = 40 is not static and adds
        // nothing.
        Assert.Equal(3 * Cube.VertexCount, near.Vertices!.Length);
        Assert.Equal(3 * Cube.Indices.Length, near.IndexCount);
        // The batch material is white because stone and brick share it and each prop's colour now
        // sits in its vertices.
        Assert.Equal(Color.White, near.Material.Color);
        // Colour in the vertex colour, smoothness in its alpha.
        Assert.Contains(near.Vertices, v => v.Color == GpuVertex.Pack(brick.Color.WithAlpha(StaticBatcher.DefaultSmoothness)) && v.Position.X > 29f);
        // The stones stand at x = 10 and 20 and the brick at 30, so the limits 21 and 29 tell
        // their vertices apart. Local cube coordinates could never exceed 29, which shows that
        // positions were moved to world space.
        Assert.Contains(near.Vertices, v => v.Color == GpuVertex.Pack(stone.Color.WithAlpha(StaticBatcher.DefaultSmoothness)) && v.Position.X < 21f);
        Assert.Same(tiles.MainTexture, batcher.Cells[0].Batches.Single(b => b.Material.MainTexture != null).Material.MainTexture);
        // A prop alone in its cell is still batched rather than drawn on its own.
        Assert.False(RendererRecord.Of(far).Dynamic);
    }

    [Fact]
    public void A_baked_material_that_changes_gets_a_batch_of_its_own_drawn_with_its_live_colour()
    {
        using var host = new HeadlessHost();
        var stone = new Material("stone");
        var tile = new Material("floor tile");
        Prop(new Vector3(5f, 0f, 5f), stone);
        Prop(new Vector3(9f, 0f, 5f), tile);
        var batcher = new StaticBatcher(upload: false);
        batcher.Sync();
        Assert.Equal(1, batcher.BatchCount);

        // Both plain materials were baked into one batch, where a later change to one of them
        // could not show. The changed material must therefore be split off, and the check by
        // reference proves the new batch draws with the live object and not a copy.
        tile.SetEmission(new Color(1f, 0.5f, 0f));
        batcher.Sync();

        Assert.Equal(2, batcher.BatchCount);
        Assert.Contains(batcher.Cells[0].Batches, b => ReferenceEquals(b.Material, tile));
        tile.DisableKeyword(Material.EmissionKeyword);
        batcher.Sync();
        Assert.Equal(2, batcher.BatchCount); // it stays apart: no rebuild on every change
    }

    [Fact]
    public void A_batched_prop_that_moves_or_changes_material_leaves_its_batch_and_draws_on_its_own()
    {
        using var host = new HeadlessHost();
        var stone = new Material("stone");
        var a = Prop(new Vector3(5f, 0f, 5f), stone);
        var b = Prop(new Vector3(8f, 0f, 5f), stone);
        var c = Prop(new Vector3(11f, 0f, 5f), stone);
        var batcher = new StaticBatcher(upload: false);
        batcher.Sync();
        Assert.Equal(3 * Cube.VertexCount, Vertices(batcher));

        // Two different reasons to leave are tested in one Sync: a's position changes, while b's
        // renderer gets a different material object and stone itself stays untouched.
        a.Transform.Position += new Vector3(0f, 2f, 0f);
        b.Material!.Color = Color.Red; // its own copy: another material now
        batcher.Sync();

        // Only c is left, so the batch shrinks from three cubes to one and c stays static.
        Assert.Equal(Cube.VertexCount, Vertices(batcher));
        Assert.True(RendererRecord.Of(a).Dynamic);
        Assert.True(RendererRecord.Of(b).Dynamic);
        Assert.False(RendererRecord.Of(c).Dynamic);
    }

    [Fact]
    public void Switched_off_props_leave_and_rejoin_until_they_toggle_too_often()
    {
        using var host = new HeadlessHost();
        var stone = new Material("stone");
        var coin = Prop(new Vector3(5f, 0f, 5f), stone);
        Prop(new Vector3(9f, 0f, 5f), stone);
        var batcher = new StaticBatcher(upload: false);
        batcher.Sync();

        coin.GameObject.SetActive(false);
        batcher.Sync();
        // A switched-off prop must give up its vertices, or it would still be drawn with the
        // batch.
        Assert.Equal(Cube.VertexCount, Vertices(batcher));
        coin.GameObject.SetActive(true);
        batcher.Sync();
        Assert.Equal(2 * Cube.VertexCount, Vertices(batcher));

        // With the cycle above this makes five off-and-on rounds. The first still rejoins; by the
        // fifth the prop has been made dynamic for good, which spares the batch further rebuilds.
        // The limit lies somewhere between, so the test does not pin its exact value.
        for (int i = 0; i < 4; i++)
        {
            coin.GameObject.SetActive(false);
            batcher.Sync();
            coin.GameObject.SetActive(true);
            batcher.Sync();
        }
        Assert.True(RendererRecord.Of(coin).Dynamic);
        Assert.Equal(Cube.VertexCount, Vertices(batcher));

        // The coin is already out of the batch, so destroying it must leave the other cube's
        // vertices as they are.
        Objects.DestroyImmediate(coin.GameObject);
        batcher.Sync();
        Assert.Equal(Cube.VertexCount, Vertices(batcher));
    }

    [Fact]
    public void Mirrored_props_are_merged_with_their_faces_still_pointing_out()
    {
        using var host = new HeadlessHost();
        var stone = new Material("stone");
        // A negative scale on one axis reverses the turning direction of each triangle. Merging
        // the moved positions with unchanged indices would leave every face pointing inwards.
        Prop(new Vector3(5f, 0f, 5f), stone, scale: new Vector3(-1f, 1f, 1f));
        var batcher = new StaticBatcher(upload: false);
        batcher.Sync();

        var batch = batcher.Cells[0].Batches[0];
        var v = batch.Vertices!;
        var idx = batch.Indices!;
        // The batch holds one cube, so the centre of its bounds lies inside that cube and can
        // serve as the reference for outward.
        var centre = batch.Bounds.Center;
        for (int i = 0; i < batch.IndexCount; i += 3)
        {
            var a = v[idx[i]].Position; var b = v[idx[i + 1]].Position; var c = v[idx[i + 2]].Position;
            var outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f);
            // Normals are checked apart from winding, since either could be right while the other
            // is wrong.
            Assert.True(Vector3.Dot(v[idx[i]].Normal, outward) > 0f);
        }
    }

    [Fact]
    public void Transparent_and_non_casting_props_stay_out_of_the_batches_and_the_shadow_mesh()
    {
        using var host = new HeadlessHost();
        var glass = new Material("glass", ShaderKind.Transparent);
        var stone = new Material("stone");
        var pane = Prop(new Vector3(5f, 0f, 5f), glass);
        Prop(new Vector3(8f, 0f, 5f), stone, shadows: false);
        Prop(new Vector3(11f, 0f, 5f), stone);
        var batcher = new StaticBatcher(upload: false);
        batcher.Sync();

        Assert.True(RendererRecord.Of(pane).Dynamic);
        var cell = batcher.Cells[0];
        Assert.Single(cell.Batches); // casting or not, the stone shares one batch
        // The shadow mesh has one cube's indices, those of the stone at x = 11; the pane is
        // dynamic and the stone at x = 8 casts nothing.
        Assert.Equal(Cube.Indices.Length, cell.Shadow!.IndexCount);
    }

    [Fact]
    public void Triangles_that_point_outside_their_mesh_are_dropped_not_read()
    {
        using var host = new HeadlessHost();
        var broken = Cube.Clone("broken");
        var idx = broken.Indices;
        idx[0] = 999;          // the first triangle is damaged
        // The index was written straight into the array, so the mesh has to be told about it.
        broken.MarkChanged();
        var go = new GameObject("prop");
        go.AddComponent<MeshFilter>().SharedMesh = broken;
        go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = new Material("stone"); r.IsStatic = true; });
        var batcher = new StaticBatcher(upload: false);

        batcher.Sync();

        // The whole triangle goes, three indices and not just the bad one, so the remaining
        // indices still group in threes.
        Assert.Equal(Cube.Indices.Length - 3, batcher.Cells[0].Batches[0].IndexCount);
    }
}
