/*
 * Builds the cars through CarModels and checks them against their CarTable entries: names, paint,
 * child paths, wheel placement, mesh budget, rim fitting, the rising wing and the dashboard
 * needles. Most theories take a car index from Cars, build that car in a new GameHost and then
 * read transforms and world bounds from the result. The string paths matter because other code
 * finds parts by name, so a renamed child fails here. Axes are fixed throughout: +Z is forward, +X
 * is right and Y is up, with wheels ordered FL, FR, RL, RR.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game.Tests.Content;

public class CarModelTests
{
    /// <summary>
    /// Yields the indices 0 to CarTable.Count - 1, so a car added to the table is covered by these
    /// theories without further change.
    /// </summary>
    public static TheoryData<int> Cars()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < CarTable.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Each row holds the index, the name, three red-green-blue triples (body, first and second
    /// fresnel colour) and the default rim. Row order is part of the check, because the index picks
    /// the car.
    /// </summary>
    [Theory]
    [InlineData(0, "Car1_LamboHyper", 39, 254, 0, 139, 212, 0, 215, 193, 0, 10)]
    [InlineData(1, "Car3_AudiRS5", 255, 27, 0, 255, 152, 0, 255, 0, 157, 1)]
    [InlineData(2, "Car5_ToyotaGT86", 253, 255, 0, 236, 186, 0, 231, 106, 0, 1)]
    [InlineData(3, "Car6_AudiR8", 0, 238, 10, 0, 130, 93, 0, 113, 158, 8)]
    [InlineData(4, "Car7_FordMustangNew", 213, 255, 0, 255, 0, 0, 255, 0, 0, 2)]
    [InlineData(5, "Car8_Mcleran", 250, 100, 0, 188, 148, 0, 252, 0, 0, 6)]
    [InlineData(6, "Car_10_Lamborghini", 242, 210, 0, 255, 0, 0, 194, 0, 0, 5)]
    [InlineData(7, "Car_11_FerrariF40", 239, 18, 0, 255, 92, 92, 255, 255, 255, 8)]
    [InlineData(8, "Car_12_LamboCentanario", 192, 192, 192, 67, 0, 207, 120, 0, 109, 6)]
    [InlineData(9, "Car_14_BugattiDivo", 255, 255, 255, 255, 146, 146, 19, 19, 19, 8)]
    public void The_ten_cars_keep_their_names_order_default_paint_and_rims(int index, string name,
        int br, int bg, int bb, int f1r, int f1g, int f1b, int f2r, int f2g, int f2b, int rim)
    {
        using var host = new GameHost();
        var spec = CarTable.Get(index);
        Assert.Equal(name, spec.Name);
        // Lookup by index and by name must give the same instance, not merely an equal one.
        Assert.Same(spec, CarTable.Find(name));
        Assert.Equal(Color.FromBytes((byte)br, (byte)bg, (byte)bb), spec.Body);
        Assert.Equal(Color.FromBytes((byte)f1r, (byte)f1g, (byte)f1b), spec.Fresnel1);
        Assert.Equal(Color.FromBytes((byte)f2r, (byte)f2g, (byte)f2b), spec.Fresnel2);
        Assert.Equal(rim, spec.DefaultRim);
        // Stock rims follow the shop rims in one list: car 0 uses rim 12 and car 9 uses rim 21,
        // the last. Adding a shop rim would shift them all.
        Assert.Equal(12 + index, spec.StockRim);

        var car = CarModels.Build(index);
        Assert.Equal(name, car.Root.Name);
        // The paint has to be in the body's first material slot, and it must be the same object as
        // car.Paint, so that recolouring through either one shows on the car.
        var paint = car.Body.SharedMaterials[0]!;
        Assert.Same(car.Paint, paint);
        Assert.Equal(ShaderKind.CarPaint, paint.Shader);
        Assert.Equal(spec.Body, paint.Color);
        Assert.Equal(spec.Fresnel1, paint.GetColor(Material.FresnelColorProperty));
        Assert.Equal(spec.Fresnel2, paint.GetColor(Material.FresnelColor2Property));
        Assert.True(paint.HasFloat(Material.FresnelPowerProperty));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_has_the_parts_the_game_looks_up_where_they_belong(int index)
    {
        using var host = new GameHost();
        var car = CarModels.Build(index);
        var root = car.Root.Transform;
        // Car 9 keeps its model under a different child name, so paths that start with Model do
        // not work for it.
        var model = root.Find(index == 9 ? "BugattiChiron" : "Model");
        Assert.NotNull(model);
        foreach (var path in new[] { "Body", "Glass", "Interior", "Interior/SteeringWheel", "Interior/InteriorCamera", "Interior/Dashboard/RpmNeedle",
                     "Interior/Dashboard/KmhNeedle", "Interior/Dashboard/GearText", "Interior/Dashboard/KmhText", "Lights", "Exhausts/Exhaust_0",
                     "Lights/BrakeLightMesh_L", "Lights/BrakeLightMesh_R" })
            Assert.True(model!.Find(path) != null, $"{car.Spec.Name}: no {path}");
        Assert.NotNull(root.Find("COM"));

        // lights: head lights at the front, brake and reverse lights at the back, an indicator at each corner
        var lights = model!.Find("Lights")!;
        // The flag says whether the lamp belongs at the front, which is checked as Z > 0. The side
        // comes from the last letter of the name: Indicator_RL is at the rear but ends in L, so
        // its X must not be above 0.
        foreach (var (name, front) in new[] { ("HeadLight_L", true), ("HeadLight_R", true), ("BrakeLight_L", false), ("BrakeLight_R", false),
                     ("ReverseLight_L", false), ("ReverseLight_R", false), ("Indicator_FL", true), ("Indicator_FR", true), ("Indicator_RL", false), ("Indicator_RR", false) })
        {
            var l = lights.Find(name);
            Assert.True(l != null, $"{car.Spec.Name}: no {name}");
            Assert.Equal(front, l!.LocalPosition.Z > 0);
            Assert.Equal(name.EndsWith('R'), l.LocalPosition.X > 0);
            Assert.NotNull(l.GameObject.GetComponent<Light>());
        }
        // Matches the ten names listed above, so an extra lamp in the layout is noticed too.
        Assert.Equal(10, car.Layout.Lights.Length);

        // wheels FL, FR, RL, RR: right-hand ones at x > 0, the front pair ahead, standing on the ground
        Assert.Equal(CarModels.WheelNames, car.Wheels.Select(w => w.GameObject.Name));
        // The sign checks rely on the wheel order just confirmed by name; swapping two entries
        // would put steering or drive on the wrong wheel.
        Assert.True(car.Wheels[0].LocalPosition.X < 0 && car.Wheels[1].LocalPosition.X > 0);
        Assert.True(car.Wheels[2].LocalPosition.X < 0 && car.Wheels[3].LocalPosition.X > 0);
        Assert.True(car.Wheels[0].LocalPosition.Z > 0 && car.Wheels[2].LocalPosition.Z < 0);
        // With the wheel centre one radius above the car's origin, the tyre touches Y = 0.
        foreach (var w in car.Wheels) Assert.Equal(car.Spec.WheelRadius, w.LocalPosition.Y, 4);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Stock_wheels_fill_the_wheel_radius_and_sit_inside_the_body(int index)
    {
        using var host = new GameHost();
        var car = CarModels.Build(index);
        var spec = car.Spec;
        // The stock rim hangs under the wheel by its template's name, so this lookup also proves
        // that the car was fitted with its stock rim.
        var tyre = car.Wheels[0].Find(RimDesigns.TemplateName(spec.StockRim) + "/Tyre")!;
        var size = tyre.GameObject.GetComponent<MeshRenderer>()!.WorldBounds.Size;
        // The tyre's bounding height is its diameter, compared to one decimal place.
        Assert.Equal(spec.WheelRadius * 2f, size.Y, 1);
        var body = car.Body.WorldBounds;
        foreach (var w in car.Wheels)
        {
            // The absolute value lets left and right wheels share one test against the body's
            // right edge, which holds for a body centred on X = 0. Half the wheel's width is added
            // to reach its outer face.
            Assert.True(MathF.Abs(w.Position.X) + spec.WheelWidth * 0.5f <= body.Max.X + 0.02f, $"{spec.Name}: wheel sticks out of the body");
        }
        // the body collider sits above the wheels' reach and inside the body; the centre of mass is low inside the car
        var collider = car.Layout.BodyCollider;
        // Keeping the body box above nine tenths of the wheel radius leaves the ground contact to
        // the wheels; a lower box could scrape on kerbs and ramps.
        Assert.True(collider.Min.Y >= spec.WheelRadius * 0.9f);
        Assert.True(collider.Max.Y <= body.Max.Y + 0.01f && collider.Max.Z <= body.Max.Z && collider.Min.Z >= body.Min.Z);
        Assert.InRange(car.Layout.CenterOfMass.Y, spec.Style.Clearance, spec.Height * 0.5f);
        Assert.InRange(spec.Length, 4f, 5.3f);
        Assert.InRange(spec.Width, 1.7f, 2.15f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Cars_stay_within_the_triangle_budget_and_their_faces_point_out(int index)
    {
        using var host = new GameHost();
        var car = CarModels.Build(index);
        // The budget covers the whole car, wheels and rims included, since the renderers are
        // gathered from the root down.
        int triangles = 0;
        foreach (var r in car.Root.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.GetComponent<MeshFilter>()!.SharedMesh!;
            triangles += mesh.TriangleCount;
            // A sub-mesh without a material in its slot would not be drawn properly, so slots may
            // exceed sub-meshes but not fall short.
            Assert.True(r.MaterialCount >= mesh.SubMeshCount, $"{r.GameObject.Name}: a sub-mesh has no material");
        }
        Assert.InRange(triangles, 3000, 8000);
        var body = car.Body.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(0, NormalsAgainstWinding(body));
        Assert.True(car.Root.Transform.Find((index == 9 ? "BugattiChiron" : "Model") + "/Glass")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh!.TriangleCount > 8);
        // the body's length matches its table (lamps, splitter and pipes stand out a little)
        Assert.InRange(body.Bounds.Size.Z, car.Spec.Length, car.Spec.Length + 0.15f);
    }

    /// <summary>
    /// Counts vertex normals that do not point to the same side as their triangle's face, where the
    /// face direction is the cross product of two edges in index order. A triangle adds 0 to 3, so
    /// one flipped triangle with matching normals adds 3.
    /// </summary>
    static int NormalsAgainstWinding(Mesh m)
    {
        int bad = 0;
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var face = Vector3.Cross(m.Vertices[m.Indices[i + 1]] - a, m.Vertices[m.Indices[i + 2]] - a);
            // Triangles with almost no area have no usable face direction; their dot product would
            // be near zero and count as bad, so they are skipped.
            if (face.LengthSquared() < 1e-12f) continue;
            // A dot product of exactly zero counts as bad too: a normal lying in the face's own
            // plane lights it wrongly.
            for (int k = 0; k < 3; k++) if (Vector3.Dot(m.Normals[m.Indices[i + k]], face) <= 0f) bad++;
        }
        return bad;
    }

    /// <summary>
    /// Cells of the rim fitting tables (car, rim, scale a / b, collider radius r): on the car's wheel models a
    /// rim scaled (a, b, b) must come close to r, or the tyre floats above the road or sinks into it.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1.1f, 1.15f, 0.40f)]
    [InlineData(0, 7, 1.1f, 1.26f, 0.42f)]
    [InlineData(1, 0, 1.1f, 1.1f, 0.37f)]
    [InlineData(2, 7, 1.1f, 1.35f, 0.37f)]
    [InlineData(5, 5, 1.0f, 1.0f, 0.35f)]
    [InlineData(7, 2, 1.2f, 1.1f, 0.34f)]
    [InlineData(8, 6, 1.1f, 1.0f, 0.39f)]
    [InlineData(9, 2, 1.3f, 1.1f, 0.39f)]
    [InlineData(3, 15, 1.1f, 1.3f, 0.38f)]
    public void Fitting_table_cells_give_tyres_of_the_collider_radius(int car, int rim, float a, float b, float r)
    {
        using var host = new GameHost();
        var model = CarModels.Build(car);
        var wheel = model.Wheels[0];
        var fitted = CarModels.FitRim(wheel, rim, new System.Numerics.Vector2(a, b), RightRims.Mirrored);
        // Takes half the height of the tyre's world bounds, after scaling. Height follows b, while
        // a only changes the width, so a wrong b is what moves this figure.
        float radius = fitted.Transform.Find("Tyre")!.GameObject.GetComponent<MeshRenderer>()!.WorldBounds.Size.Y * 0.5f;
        // Ten percent either way is accepted: for a collider radius of 0.40, the tyre may measure
        // 0.36 to 0.44.
        Assert.InRange(radius, r * 0.9f, r * 1.1f);
    }

    [Fact]
    public void The_wide_hypercar_carries_its_rising_wing_on_BugattiChiron()
    {
        using var host = new GameHost();
        var car = CarModels.Build(9);
        var chiron = car.Root.Transform.Find("BugattiChiron");
        Assert.NotNull(chiron);
        Assert.Same(chiron, car.Model);
        var wing = car.RisingWing!;
        // The wing has to hang under the BugattiChiron object, since its height is compared as a
        // local position.
        Assert.True(wing.IsChildOf(chiron!));
        // the wing routine raises it until its local height passes 0.65: it must start below and end above
        Assert.True(car.WingLowered.Y < 0.65f && car.WingRaised.Y > 0.65f);
        // A freshly built car starts with the wing down.
        Assert.Equal(car.WingLowered, wing.LocalPosition);
        // other cars have no such object
        Assert.Null(CarModels.Build(0).Root.Transform.FindDeep("BugattiChiron"));
    }

    [Fact]
    public void Needles_sweep_clockwise_over_the_printed_scale_as_their_roll_falls()
    {
        using var host = new GameHost();
        var car = CarModels.Build(3);
        var needle = car.Model.Find("Interior/Dashboard/RpmNeedle")!;
        var mesh = needle.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        // Reads the needle's rotation on each call, so the same function gives the tip before and
        // after the roll is set.
        Vector3 Tip()
        {
            // the needle vertex furthest from the pivot, in the gauge panel's frame
            var far = mesh.Vertices.MaxBy(v => new Vector2(v.X, v.Y).Length());
            return Vector3.Transform(far, needle.LocalRotation);
        }
        // Atan2 gives -180 to 180 degrees, with counter-clockwise positive; wrapping turns that
        // into 0 to 360, so -45 becomes 315.
        float Angle(Vector3 v) => Mathx.WrapAngle360(MathF.Atan2(v.Y, v.X) * Mathx.Rad2Deg);
        Assert.InRange(Angle(Tip()), DashboardLayout.RestAngleDegrees - 3f, DashboardLayout.RestAngleDegrees + 3f);
        // the dashboard sets roll = -rpm / divide value: full scale is a clockwise sweep to the lower right
        needle.LocalEulerAngles = new Vector3(0, 0, -DashboardLayout.RpmMax / DashboardLayout.RpmDivideValue);
        // Clockwise is negative, so full scale lies at the rest angle minus the sweep. Both limits
        // are wrapped separately, which needs the end angle to be more than 3 degrees away from
        // the 0/360 seam.
        Assert.InRange(Angle(Tip()), Mathx.WrapAngle360(DashboardLayout.RestAngleDegrees - DashboardLayout.SweepDegrees) - 3f,
            Mathx.WrapAngle360(DashboardLayout.RestAngleDegrees - DashboardLayout.SweepDegrees) + 3f);
    }

    [Fact]
    public void Computer_variant_repaints_the_model_and_mirrors_its_right_hand_rims()
    {
        using var host = new GameHost();
        var blue = new Color(0.1f, 0.2f, 0.9f);
        var cpu = CarModels.BuildCpuVariant(4, blue, Color.White, Color.Black, 5);
        Assert.Equal("Car7_FordMustangNew", cpu.Root.Name);
        Assert.Equal(blue, cpu.Paint.Color);
        // The computer car must own its paint; with a shared instance, repainting it would
        // recolour the player's car as well.
        Assert.NotSame(CarModels.Build(4).Paint, cpu.Paint);
        for (int i = 0; i < 4; i++)
        {
            var rim = cpu.Wheels[i].Find("Rim_5")!;
            bool right = cpu.Wheels[i].LocalPosition.X > 0;
            // A right-hand wheel has X > 0 and its rim must have a negative X scale; a left-hand
            // rim must keep a positive one.
            Assert.Equal(right, rim.LocalScale.X < 0);
            Assert.Equal(right, rim.IsMirrored);
        }
        // the player's own model turns its right-hand rims instead, so tyre lettering reads the right way
        var player = CarModels.Build(4);
        // Wheel 1 is the front right, and its first child is the fitted rim.
        var fr = player.Wheels[1].GetChild(0);
        Assert.False(fr.IsMirrored);
        Assert.True(fr.LocalScale.X > 0);
    }

    [Fact]
    public void Models_are_plain_objects_without_hooks_and_build_as_templates()
    {
        using var host = new GameHost();
        // The template takes the name given here and not the car's, which is why the copy below is
        // called "car template(Clone)".
        var template = Prefabs.Build("car template", () => CarModels.Build(2).Root);
        Assert.True(template.IsTemplate);
        var copy = Objects.Instantiate(template);
        Assert.Equal("car template(Clone)", copy.Name);
        Assert.NotNull(copy.Transform.Find("Model/Body"));
        // Stepping with the copy in the world gives any component on it the chance to run, and so
        // to log an error, before the log is read.
        host.Step(2);
        Assert.DoesNotContain(Log.Captured, l => l.Level == LogLevel.Error);
    }
}
