/*
 * Checks the list of 22 wheel rims: their order, colour handling, index limits, orientation and
 * size. RimDesigns supplies the data, RimModels turns a design into an object with Tyre and Spokes
 * children, and CarMaterials holds the two rim materials shared between rims. Rims are recoloured
 * in two ways, through tagged parts with their own material or through a shared material, and the
 * tests keep these apart. The shared materials last only as long as one GameHost.
 */
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game.Tests.Content;

public class RimModelTests
{
    [Fact]
    public void The_wheel_list_holds_22_distinct_rims_shop_first_then_the_stock_rims()
    {
        using var host = new GameHost();
        var templates = RimModels.Templates();
        Assert.Equal(22, templates.Length);
        for (int i = 0; i < templates.Length; i++)
        {
            Assert.Equal("Rim_" + i, templates[i].Name);
            Assert.True(templates[i].IsTemplate);
            Assert.NotNull(templates[i].Transform.Find("Tyre"));
        }
        // designs differ: no two rims share style, spoke count, finish and size
        var keys = RimDesigns.All.Select(d => (d.Style, d.Spokes, d.Finish, d.TyreRadius, d.Twist)).Distinct().Count();
        // Twist is part of the key too, so two rims may agree on everything else and still count
        // as different designs.
        Assert.Equal(22, keys);
        // A second call must return the same template objects, not build them again.
        Assert.Same(templates[3], RimModels.Templates()[3]);
    }

    /// <summary>
    /// An empty material name means the spokes must use neither shared material. Three kinds
    /// result: tagged rims, rims 1 and 2 on a shared material, and stock rims such as 12 and 21,
    /// which are untagged and take no rim colour.
    /// </summary>
    [Theory]
    [InlineData(0, true, "")]
    [InlineData(1, false, "wheel01Mat")]
    [InlineData(2, false, "wheel03Mat")]
    [InlineData(3, true, "")]
    [InlineData(7, true, "")]
    [InlineData(11, true, "")]
    [InlineData(12, false, "")]
    [InlineData(21, false, "")]
    public void Rims_take_the_rim_colour_the_way_their_index_says(int index, bool tagged, string sharedMaterial)
    {
        using var host = new GameHost();
        var rim = RimModels.Build(index);
        var taggedParts = rim.GetComponentsInChildren<Transform>().Where(t => t.GameObject.CompareTag(RimModels.RimColorTag)).ToList();
        Assert.Equal(tagged, taggedParts.Count > 0);
        var spokes = rim.Transform.Find("Spokes")!.GameObject.GetComponent<MeshRenderer>()!;
        if (sharedMaterial == "wheel01Mat") Assert.Same(CarMaterials.wheel01Mat, spokes.SharedMaterial);
        else if (sharedMaterial == "wheel03Mat") Assert.Same(CarMaterials.wheel03Mat, spokes.SharedMaterial);
        else
        {
            Assert.NotSame(CarMaterials.wheel01Mat, spokes.SharedMaterial);
            Assert.NotSame(CarMaterials.wheel03Mat, spokes.SharedMaterial);
        }
    }

    [Fact]
    public void Painting_a_tagged_rim_changes_only_that_rim_and_the_shared_rim_materials_change_all_their_rims()
    {
        using var host = new GameHost();
        var a = RimModels.Build(4).Transform.Find("Spokes")!.GameObject.GetComponent<MeshRenderer>()!;
        var b = RimModels.Build(4).Transform.Find("Spokes")!.GameObject.GetComponent<MeshRenderer>()!;
        var before = b.SharedMaterial!.Color;
        // Material, unlike SharedMaterial, gives this renderer its own copy before the colour is
        // written, so the second rim keeps its colour.
        a.Material!.Color = Color.Red;
        Assert.Equal(before, b.SharedMaterial!.Color);

        var one = RimModels.Build(1).Transform.Find("Spokes")!.GameObject.GetComponent<MeshRenderer>()!;
        var two = RimModels.Build(1).Transform.Find("Spokes")!.GameObject.GetComponent<MeshRenderer>()!;
        // Writes to the shared object itself. Both renderers refer to it, so both show blue
        // without being touched.
        CarMaterials.wheel01Mat.Color = Color.Blue;
        Assert.Equal(Color.Blue, one.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, two.SharedMaterial!.Color);
    }

    [Fact]
    public void A_new_world_starts_the_shared_materials_afresh()
    {
        Material first;
        using (var host = new GameHost())
        {
            // Kept beyond its host on purpose: the second host must hand out another instance, and
            // the red set here must not reach it.
            first = CarMaterials.wheel03Mat;
            first.Color = Color.Red;
        }
        using (var host = new GameHost())
        {
            Assert.NotSame(first, CarMaterials.wheel03Mat);
            Assert.NotEqual(Color.Red, CarMaterials.wheel03Mat.Color);
        }
    }

    [Theory]
    [InlineData(-4)]
    [InlineData(99)]
    public void An_out_of_range_rim_index_builds_the_nearest_rim(int index)
    {
        using var host = new GameHost();
        var rim = RimModels.Build(index);
        // Indices are clamped to 0 to 21: -4 gives Rim_0 and 99 gives Rim_21.
        Assert.Equal(index < 0 ? "Rim_0" : "Rim_21", rim.Name);
    }

    [Fact]
    public void Rims_face_out_to_minus_x_at_scale_one_and_fill_their_design_radius()
    {
        using var host = new GameHost();
        foreach (var d in RimDesigns.All)
        {
            var rim = RimModels.Build(d.Index);
            var tyre = rim.Transform.Find("Tyre")!.GameObject.GetComponent<MeshRenderer>()!.WorldBounds;
            // Size.Y is the tyre's diameter and Size.X its width along the axle, both to two
            // decimals at scale one. Rim fitting multiplies these, so an error here carries over
            // to each fitted car.
            Assert.Equal(d.TyreRadius * 2f, tyre.Size.Y, 2);
            Assert.Equal(d.TyreWidth, tyre.Size.X, 2);
            // the face (spokes) sits on the -X side of the wheel's middle
            var spokes = rim.Transform.Find("Spokes")!.GameObject.GetComponent<MeshRenderer>()!.WorldBounds;
            Assert.True(spokes.Center.X < 0, $"rim {d.Index} faces the wrong way");
        }
    }
}
