/*
 * Builds the meshes of one car from its spec and body profile, in the car's frame with x to the
 * right, y up and z forward. Build lofts the skin through the profile's rings, and the Add methods
 * then lay boxes and cylinders over it in the same builder, reading heights and widths back from
 * the profile so that details follow the body's shape. Lamp anchors and exhaust points are
 * collected in lists on the way. The brake glows and the moving wing go into builders of their
 * own. The shared mesh is split into body and glass at the end, after the last part is in.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.Content;

/// <summary>What <see cref="CarBody.Build"/> makes: the meshes of a body and where its lights and pipes are.</summary>
sealed class CarBodyParts
{
    /// <summary>
    /// Holds the faces in the paint, detail and lamp slots: the skin without its windows, plus the
    /// fixed parts laid on it.
    /// </summary>
    public required Mesh Body { get; init; }
    public required Mesh Glass { get; init; }
    /// <summary>The moving rear wing or spoiler, its pivot in the car's frame, or null without one.</summary>
    public Mesh? Wing { get; init; }
    /// <summary>
    /// The wing's vertices are measured from this point, so the wing has to be placed here to sit
    /// on the car. It is zero when there is no wing mesh.
    /// </summary>
    public Vector3 WingPivot { get; init; }
    /// <summary>
    /// A shell a little larger than the left brake lenses, in the car's frame. Left is the negative
    /// x side.
    /// </summary>
    public required Mesh BrakeGlowLeft { get; init; }
    public required Mesh BrakeGlowRight { get; init; }
    /// <summary>
    /// Positions are in the car's frame. Each side adds a head light and a front indicator from the
    /// nose, then a brake light, a reverse light and a rear indicator from the tail.
    /// </summary>
    public required List<CarLightAnchor> Lights { get; init; }
    /// <summary>
    /// One point per pipe, just beyond its mouth. There is at least one, because the tail builds a
    /// pipe even for a count of zero.
    /// </summary>
    public required List<Vector3> Exhausts { get; init; }
}

/// <summary>
/// Lofts a car body through its stations and lays the details on it: arches and wheel wells, grille and
/// intakes, lamps, mirrors, sills, diffuser, exhausts, scoops, fins, louvres and the rear wing.
/// </summary>
static class CarBody
{
    /// <summary>
    /// The profile must come from the same spec, since axle positions are read from one and arch
    /// sizes from the other, and it needs at least two stations to interpolate between. AddWing has
    /// to run before the shared builder becomes a mesh, because it also puts the fixed wing posts
    /// there.
    /// </summary>
    public static CarBodyParts Build(CarSpec spec, BodyProfile p)
    {
        var style = spec.Style;
        var b = new MeshBuilder();
        var zs = p.SampleZ();
        var rings = new List<Vector3[]>(zs.Count);
        foreach (float z in zs) rings.Add(p.Ring(z));
        // The sill is the stretch between the two arch cuts. With a wheel radius of 0.35 the arch
        // radius is 0.42, so a front axle at 1.3 starts the sill at 0.88.
        float sillFront = spec.FrontAxleZ - p.ArchRadius, sillRear = spec.RearAxleZ + p.ArchRadius;
        b.AddLoft(rings, styleOf: (k, j) =>
        {
            // The style belongs to the strip between rings k and k + 1, so the zone is looked up
            // at its middle. At a station itself two zones meet, and ZoneAt would answer with the
            // one in front.
            float z = (zs[k] + zs[k + 1]) * 0.5f;
            return StyleOf(style, p.ZoneAt(z), BodyProfile.EdgeClass(j), z < sillFront && z > sillRear);
        });

        var lights = new List<CarLightAnchor>();
        var exhausts = new List<Vector3>();
        AddWheelWells(b, spec, p);
        AddNose(b, spec, p, lights);
        AddTail(b, spec, p, lights, exhausts, out var glowL, out var glowR);
        AddSides(b, spec, p);
        AddTopDetails(b, spec, p);
        var wing = AddWing(b, spec, p, out var pivot);

        var all = b.ToMesh(spec.Name + " body");
        // One builder holds everything up to here. Selecting by slot separates the windows from
        // the rest without the Add methods having to know about two meshes.
        var body = MeshMerge.Select(all, spec.Name + " body", Look.PaintSlot, Look.DetailSlot, Look.LampSlot);
        var glass = MeshMerge.Select(all, spec.Name + " glass", Look.GlassSlot);
        return new CarBodyParts
        {
            Body = body, Glass = glass, Wing = wing, WingPivot = pivot,
            BrakeGlowLeft = glowL, BrakeGlowRight = glowR, Lights = lights, Exhausts = exhausts,
        };
    }

    /// <summary>
    /// Picks the look of one loft face from its zone along the car and its edge class round the
    /// ring. Class 0 is the underside, 1 the sill, 5 the side-window band, 6 the strip above it,
    /// and 7 and 8 the top; the remaining classes are painted.
    /// </summary>
    static FaceStyle StyleOf(CarStyle style, CarZone zone, int edge, bool betweenWheels)
    {
        // This wider set matters for the strip above the side windows: black pillars run on over
        // the Pillar and Fastback zones, although the side glass itself stops short of them.
        bool cabin = zone is CarZone.Windscreen or CarZone.Roof or CarZone.RearWindow or CarZone.Pillar or CarZone.Fastback;
        switch (edge)
        {
            case 0: return Look.Trim;
            case 1: return style.DarkSills && betweenWheels ? Look.Carbon : Look.Paint;
            case 5:
                return zone is CarZone.Windscreen or CarZone.Roof or CarZone.RearWindow ? Look.Glass : Look.Paint;
            case 6:
                return cabin && style.BlackPillars ? Look.Trim : Look.Paint;
            case 7:
            case 8:
                if (zone is CarZone.Windscreen or CarZone.RearWindow) return Look.Glass;
                if (zone == CarZone.Fastback) return style.Louvres ? Look.Trim : Look.Glass;
                // The pattern binds before the &&, so BlackRoof governs both zones: a Roof or
                // Pillar top is carbon with it and painted without it.
                if (zone is CarZone.Roof or CarZone.Pillar && style.BlackRoof) return Look.Carbon;
                return Look.Paint;
            default: return Look.Paint;
        }
    }

    // ---- placement helpers ----

    static void Part(MeshBuilder b, FaceStyle look, Vector3 center, Vector3 size, float pitch = 0f, float yaw = 0f, float roll = 0f, float bevel = 0f)
    {
        // The size is the full extent about the centre, and the angles are in degrees. Use comes
        // first because it sets the look of the faces added after it.
        b.Use(look);
        using (b.Place(center, Quat.Euler(pitch, yaw, roll)))
        {
            if (bevel > 0f) b.AddBevelBox(Vector3.Zero, size, bevel);
            else b.AddBox(Vector3.Zero, size);
        }
    }

    /// <summary>A part lying on the upper surface at (x, z), following its slope, sunk a little into it.</summary>
    static void OnTop(MeshBuilder b, BodyProfile p, FaceStyle look, float x, float z, Vector3 size, float yaw = 0f, float lift = 0f, float bevel = 0f)
    {
        // The centre lies a quarter of the part's height above the surface, so on flat bodywork a
        // quarter is sunk and three quarters show. A height of 0.1 reaches from 0.025 below to
        // 0.075 above; lift shifts that up or down.
        float y = p.TopAt(x, z) + size.Y * 0.25f + lift;
        Part(b, look, new Vector3(x, y, z), size, p.PitchAt(x, z), yaw, 0f, bevel);
    }

    /// <summary>
    /// Runs the left side (-1) first, then the right (+1). Callers multiply x, yaw and roll by the
    /// side to get a mirror image, and the lights enter their list in this order.
    /// </summary>
    static void Mirrored(Action<float> side)
    {
        side(-1f);
        side(1f);
    }

    // ---- wheel wells ----

    static void AddWheelWells(MeshBuilder b, CarSpec spec, BodyProfile p)
    {
        float arch = p.ArchRadius;
        foreach (float axle in p.Axles)
        {
            // a dark block between the wheels fills the arch cut-out, kept inside the body's outline
            float halfInner = WheelX(spec, p, axle) - spec.WheelWidth * 0.5f - 0.015f;
            // The block reaches 0.85 of the arch radius to each side of the axle, so it ends short
            // of the arch cut's own ends.
            float reach = arch * 0.85f;
            // Samples the block's length in steps of a quarter reach for the lowest skin above it.
            // The centre line, the block's edge and the belt are all checked because a bonnet may
            // dip between raised wings.
            float lowestTop = float.MaxValue;
            for (float z = axle - reach; z <= axle + reach; z += reach * 0.25f)
                lowestTop = MathF.Min(lowestTop, MathF.Min(MathF.Min(p.TopAt(0f, z), p.TopAt(halfInner, z)), p.At(z).Belt));
            // The block rises 1 cm past the arch top to close the cut, unless that would bring it
            // within 3 cm of the lowest skin found. Without the second limit it could poke through
            // a low bonnet.
            float top = MathF.Min(p.ArchTop(axle) + 0.01f, lowestTop - 0.03f);
            float bottom = p.Clearance + 0.02f;
            Part(b, Look.Trim, new Vector3(0, (top + bottom) * 0.5f, axle), new Vector3(halfInner * 2f, top - bottom, reach * 2f));
        }
    }

    /// <summary>Lateral position of a wheel centre on an axle: the tyre's outer face just inside the body side.</summary>
    public static float WheelX(CarSpec spec, BodyProfile p, float axle)
    {
        // The body may taper along the arch, so the narrower of its two ends counts. With a half
        // width of 0.95 and a wheel 0.3 wide the centre is at 0.785 and the outer face at 0.935.
        // The result is for the right side; the left wheel takes it negated.
        float hw = MathF.Min(p.At(axle + p.ArchRadius).HalfWidth, p.At(axle - p.ArchRadius).HalfWidth);
        return hw - spec.WheelWidth * 0.5f - 0.015f;
    }

    // ---- the nose ----

    static void AddNose(MeshBuilder b, CarSpec spec, BodyProfile p, List<CarLightAnchor> lights)
    {
        var style = spec.Style;
        float nz = p.NoseFaceZ, tip = p.NoseZ;
        // The profile is already drawn in at the tip: the face is 70% as high as the section at
        // the first station and its half width 86%. A section 0.5 high leaves faceH at 0.35, and
        // the grille shares below are shares of that.
        var n = p.At(tip);
        float faceH = n.Top - n.Bottom;
        switch (style.Grille)
        {
            case GrilleStyle.Horseshoe:
            {
                float w = n.HalfWidth * 0.5f, h = faceH * 0.6f, y = n.Bottom + faceH * 0.45f;
                // The nose parts are 5 cm deep and centred 5 mm behind the tip, so their fronts
                // stand 2 cm proud and do not share a plane with the nose skin.
                Part(b, Look.Trim, new Vector3(0, y, tip - 0.005f), new Vector3(w, h, 0.05f), bevel: 0.01f);
                Frame(b, new Vector3(0, y, tip + 0.004f), w, h, 8f);
                Part(b, Look.Trim, new Vector3(0, n.Bottom + 0.05f, tip - 0.005f), new Vector3(n.HalfWidth * 1.5f, 0.08f, 0.05f));
                break;
            }
            case GrilleStyle.Frame:
            {
                // a tall framed grille over a slim lower intake
                float w = n.HalfWidth * 1.05f, h = faceH * 0.5f, y = n.Bottom + faceH * 0.5f;
                Part(b, Look.Trim, new Vector3(0, y, tip - 0.005f), new Vector3(w, h, 0.05f), bevel: 0.012f);
                Frame(b, new Vector3(0, y, tip + 0.004f), w, h, 6f);
                for (int k = 1; k < 4; k++)
                    Part(b, Look.Metal, new Vector3(0, y - h * 0.5f + h * k / 4f, tip + 0.002f), new Vector3(w * 0.92f, 0.012f, 0.02f));
                Part(b, Look.Trim, new Vector3(0, n.Bottom + faceH * 0.12f, tip - 0.005f), new Vector3(n.HalfWidth * 1.3f, faceH * 0.12f, 0.05f));
                break;
            }
            case GrilleStyle.Shark:
            {
                // the grille high across the nose between the lamps, a splitter mouth below
                float w = n.HalfWidth * 1.35f, h = faceH * 0.34f, y = n.Top - faceH * 0.3f;
                Part(b, Look.Trim, new Vector3(0, y, tip - 0.005f), new Vector3(w, h, 0.05f), bevel: 0.012f);
                Frame(b, new Vector3(0, y, tip + 0.004f), w, h, 0f);
                Part(b, Look.Trim, new Vector3(0, n.Bottom + faceH * 0.14f, tip - 0.005f), new Vector3(n.HalfWidth * 0.9f, faceH * 0.14f, 0.05f));
                break;
            }
            case GrilleStyle.Slot:
                Part(b, Look.Trim, new Vector3(0, n.Bottom + faceH * 0.42f, tip - 0.005f), new Vector3(n.HalfWidth * 1.1f, faceH * 0.18f, 0.05f), bevel: 0.01f);
                Part(b, Look.Trim, new Vector3(0, n.Bottom + faceH * 0.14f, tip - 0.005f), new Vector3(n.HalfWidth * 1.5f, faceH * 0.14f, 0.05f));
                break;
            default:
                Part(b, Look.Trim, new Vector3(0, n.Bottom + faceH * 0.3f, tip - 0.005f), new Vector3(n.HalfWidth * 1.2f, faceH * 0.45f, 0.05f), bevel: 0.01f);
                break;
        }
        // The horseshoe grille is narrow, so it gets the corner intakes even when the style does
        // not ask for them.
        if (style.CornerIntakes || style.Grille == GrilleStyle.Horseshoe)
            Mirrored(side => Part(b, Look.Trim, new Vector3(side * n.HalfWidth * 0.66f, n.Bottom + faceH * 0.34f, tip - 0.01f),
                new Vector3(n.HalfWidth * 0.36f, faceH * 0.42f, 0.05f), roll: side * -6f, bevel: 0.01f));
        // splitter
        Part(b, Look.Carbon, new Vector3(0, p.Clearance + 0.012f, tip - 0.17f), new Vector3(n.HalfWidth * 1.9f, 0.024f, 0.4f));

        // head lamps on the upper nose
        float lz = nz - 0.17f;
        // The lamps are placed by the section 17 cm behind the bumper face, where there is upper
        // surface to lie on; the rounded tip is narrower and lower.
        var at = p.At(lz);
        float lx = at.HalfWidth * 0.63f;
        Mirrored(side =>
        {
            float x = side * lx;
            float yaw = side * 8f;
            // There is no default case, so a shape not listed adds no lens, while the light anchor
            // below is still added.
            switch (style.Head)
            {
                case HeadLampShape.Slit:
                    // On a flat nose the lens tops out 0.0375 above the surface and the trim
                    // below, lowered by its lift, at 0.02. That difference keeps the lens visible
                    // inside its dark surround; the other shapes with trim rely on it too.
                    OnTop(b, p, Look.HeadLamp, x, lz, new Vector3(0.42f, 0.05f, 0.13f), yaw, bevel: 0.012f);
                    OnTop(b, p, Look.Trim, x, lz - 0.01f, new Vector3(0.47f, 0.04f, 0.18f), yaw, lift: -0.01f);
                    break;
                case HeadLampShape.Rect:
                    OnTop(b, p, Look.HeadLamp, x, lz, new Vector3(0.38f, 0.07f, 0.2f), yaw, bevel: 0.015f);
                    OnTop(b, p, Look.Trim, x, lz - 0.005f, new Vector3(0.42f, 0.05f, 0.24f), yaw, lift: -0.012f);
                    break;
                case HeadLampShape.Round:
                    for (int k = -1; k <= 1; k += 2)
                        OnTop(b, p, Look.HeadLamp, x + k * 0.1f, lz, new Vector3(0.15f, 0.06f, 0.15f), yaw, bevel: 0.03f);
                    break;
                case HeadLampShape.Quad:
                    OnTop(b, p, Look.Trim, x, lz - 0.03f, new Vector3(0.4f, 0.04f, 0.2f), yaw, lift: -0.01f);
                    // The offsets are -0.1275, -0.0425, 0.0425 and 0.1275, counted outwards on
                    // both sides because of the side factor. Each lamp sits 2 cm further back than
                    // the one before, which sweeps the row rearwards.
                    for (int k = 0; k < 4; k++)
                        OnTop(b, p, Look.HeadLamp, x + side * (k - 1.5f) * 0.085f, lz - 0.02f * k, new Vector3(0.07f, 0.05f, 0.11f), yaw, bevel: 0.01f);
                    break;
                case HeadLampShape.Arrow:
                    OnTop(b, p, Look.Trim, x + side * 0.03f, lz - 0.05f, new Vector3(0.46f, 0.04f, 0.22f), yaw + side * 6f, lift: -0.01f);
                    OnTop(b, p, Look.HeadLamp, x, lz, new Vector3(0.4f, 0.045f, 0.07f), yaw + side * 10f, bevel: 0.01f);
                    OnTop(b, p, Look.HeadLamp, x + side * 0.12f, lz - 0.1f, new Vector3(0.05f, 0.045f, 0.18f), yaw - side * 25f, bevel: 0.01f);
                    break;
            }
            string s = side < 0 ? "L" : "R";
            lights.Add(new CarLightAnchor("HeadLight_" + s, CarLightRole.HeadLight, new Vector3(x, p.TopAt(x, lz) + 0.02f, lz + 0.05f)));
            // front indicator at the outer corner
            float ix = side * (at.HalfWidth * 0.88f);
            float iz = nz - 0.02f;
            // The width comes from the lamp section further back. Where the nose is already
            // narrower at this z, TopAt answers with the shoulder height, so the indicator still
            // gets a usable height.
            float iy = p.TopAt(ix, iz) - 0.05f;
            Part(b, Look.Indicator, new Vector3(ix, iy, iz), new Vector3(0.1f, 0.04f, 0.1f), yaw: side * 30f, bevel: 0.01f);
            lights.Add(new CarLightAnchor("Indicator_F" + s, CarLightRole.Indicator, new Vector3(ix, iy, iz + 0.03f)));
        });
    }

    /// <summary>A bright frame round a grille of the given size, its sides leaning in by <paramref name="lean"/> degrees.</summary>
    static void Frame(MeshBuilder b, Vector3 c, float w, float h, float lean)
    {
        // The top bar is wider than the grille and the bottom bar narrower, to meet the leaning
        // sides: for a width of 0.5 they are 0.54 and 0.45. A lean of 0 leaves the sides upright.
        Part(b, Look.Metal, c + new Vector3(0, h * 0.5f, 0), new Vector3(w + 0.04f, 0.022f, 0.03f));
        Part(b, Look.Metal, c - new Vector3(0, h * 0.5f, 0), new Vector3(w * 0.9f, 0.018f, 0.03f));
        Mirrored(side => Part(b, Look.Metal, c + new Vector3(side * (w * 0.5f + 0.01f), 0, 0), new Vector3(0.022f, h + 0.02f, 0.03f), roll: side * lean));
    }

    // ---- the tail ----

    static void AddTail(MeshBuilder b, CarSpec spec, BodyProfile p, List<CarLightAnchor> lights, List<Vector3> exhausts, out Mesh glowL, out Mesh glowR)
    {
        var style = spec.Style;
        float tz = p.TailZ;
        var t = p.At(tz);
        float faceH = t.Top - t.Bottom;
        // The drop below the belt shrinks with the tail's height: a face 0.4 high gives 0.048, and
        // the 0.07 cap applies from about 0.58.
        float lampY = t.Belt - Math.Min(0.07f, faceH * 0.12f);
        // With the usual depth of 0.05 a lamp sinks 1.5 cm into the tail and stands 3.5 cm out of
        // it.
        float lampZ = tz - 0.01f;
        // Element 0 is the left side and 1 the right. The array also serves the lambda below,
        // since C# does not let lambdas use out parameters; those are assigned at the end.
        var glow = new[] { new MeshBuilder(), new MeshBuilder() };

        void Lamp(FaceStyle look, Vector3 c, Vector3 size, float roll = 0f, bool brake = false, int side = 0)
        {
            // The bevel is a quarter of the smaller face dimension, so slim lamps keep a flat
            // front: 0.42 by 0.05 gets 0.0125.
            Part(b, look, c, size, roll: roll, bevel: MathF.Min(size.X, size.Y) * 0.25f);
            // Only brake lamps feed the glow. For these, side must be the 0 or 1 index of the glow
            // builder, not the -1 or +1 used for mirroring.
            if (!brake) return;
            // the glow sits just behind the lens, a touch bigger
            using (glow[side].Place(c + new Vector3(0, 0, -0.006f), Quat.Euler(0, 0, roll)))
                glow[side].AddBox(Vector3.Zero, size + new Vector3(0.01f, 0.01f, 0.012f));
        }

        // rear panel in trim round the lamps, then the lamps
        Mirrored(side =>
        {
            int si = side < 0 ? 0 : 1;
            string s = side < 0 ? "L" : "R";
            Vector3 brakeAt;
            switch (style.Tail)
            {
                case TailLampShape.Round:
                    for (int k = 0; k < 2; k++)
                    {
                        var c = new Vector3(side * t.HalfWidth * (0.52f + k * 0.26f), lampY - 0.02f, lampZ);
                        b.Use(Look.TailLamp);
                        b.AddCylinder(c, c + new Vector3(0, 0, -0.03f), 0.075f, 14, smooth: false);
                        // Lamp makes boxes only, so the round lamps add their glow by hand: 5 mm
                        // more radius and 6 mm more length at each end than the lens.
                        glow[si].AddCylinder(c + new Vector3(0, 0, 0.006f), c + new Vector3(0, 0, -0.036f), 0.08f, 14);
                    }
                    // One anchor serves both round lamps, halfway between their 0.52 and 0.78 of
                    // the half width.
                    brakeAt = new Vector3(side * t.HalfWidth * 0.65f, lampY, tz - 0.04f);
                    break;
                case TailLampShape.Strip:
                {
                    // The strip starts 3 cm from the centre line, which leaves a 6 cm gap between
                    // the sides. For a half width of 0.8 it runs from 0.03 to 0.766.
                    float len = t.HalfWidth * 0.92f;
                    Lamp(Look.TailLamp, new Vector3(side * (len * 0.5f + 0.03f), lampY, lampZ), new Vector3(len, 0.045f, 0.05f), brake: true, side: si);
                    brakeAt = new Vector3(side * t.HalfWidth * 0.7f, lampY, tz - 0.04f);
                    break;
                }
                case TailLampShape.Arrow:
                    Lamp(Look.TailLamp, new Vector3(side * t.HalfWidth * 0.62f, lampY, lampZ), new Vector3(0.42f, 0.05f, 0.05f), roll: side * -12f, brake: true, side: si);
                    Lamp(Look.TailLamp, new Vector3(side * t.HalfWidth * 0.64f, lampY - 0.09f, lampZ), new Vector3(0.36f, 0.04f, 0.05f), roll: side * 14f, brake: true, side: si);
                    brakeAt = new Vector3(side * t.HalfWidth * 0.62f, lampY - 0.04f, tz - 0.04f);
                    break;
                case TailLampShape.TriBar:
                    for (int k = 0; k < 3; k++)
                        Lamp(Look.TailLamp, new Vector3(side * t.HalfWidth * (0.5f + 0.13f * k), lampY - 0.03f, lampZ), new Vector3(0.07f, 0.16f, 0.05f), brake: true, side: si);
                    brakeAt = new Vector3(side * t.HalfWidth * 0.63f, lampY - 0.03f, tz - 0.04f);
                    break;
                default:
                    Lamp(Look.TailLamp, new Vector3(side * t.HalfWidth * 0.66f, lampY, lampZ), new Vector3(0.42f, 0.1f, 0.05f), brake: true, side: si);
                    brakeAt = new Vector3(side * t.HalfWidth * 0.66f, lampY, tz - 0.04f);
                    break;
            }
            lights.Add(new CarLightAnchor("BrakeLight_" + s, CarLightRole.BrakeLight, brakeAt));
            // reverse lamp inboard, indicator outboard, both a little lower
            var rev = new Vector3(side * t.HalfWidth * 0.34f, lampY - 0.08f, lampZ);
            Lamp(Look.Reverse, rev, new Vector3(0.12f, 0.04f, 0.05f));
            lights.Add(new CarLightAnchor("ReverseLight_" + s, CarLightRole.ReverseLight, rev + new Vector3(0, 0, -0.03f)));
            var ind = new Vector3(side * t.HalfWidth * 0.9f, lampY - 0.08f, lampZ);
            Lamp(Look.Indicator, ind, new Vector3(0.1f, 0.04f, 0.05f));
            lights.Add(new CarLightAnchor("Indicator_R" + s, CarLightRole.Indicator, ind + new Vector3(0, 0, -0.03f)));
        });

        // diffuser with fins
        if (style.Diffuser)
        {
            float dw = t.HalfWidth * 1.5f;
            Part(b, Look.Carbon, new Vector3(0, p.Clearance + 0.07f, tz + 0.18f), new Vector3(dw, 0.14f, 0.42f));
            // Five fins a fifth of the width apart: for a diffuser 1.2 wide they stand at -0.48,
            // -0.24, 0, 0.24 and 0.48.
            for (int k = -2; k <= 2; k++)
                Part(b, Look.Carbon, new Vector3(k * dw * 0.2f, p.Clearance + 0.05f, tz + 0.2f), new Vector3(0.015f, 0.12f, 0.5f), pitch: -12f);
        }
        else
        {
            Part(b, Look.Trim, new Vector3(0, p.Clearance + 0.06f, tz + 0.1f), new Vector3(t.HalfWidth * 1.7f, 0.12f, 0.25f));
        }

        // exhausts
        int count = Math.Max(1, style.Exhausts);
        for (int i = 0; i < count; i++)
        {
            Vector3 c;
            float r = 0.045f;
            switch (style.ExhaustLayout)
            {
                case ExhaustLayout.Centre:
                    r = count == 1 ? 0.075f : 0.05f;
                    // Subtracting half of count - 1 centres the row: three pipes stand at -0.13, 0
                    // and 0.13, a single one at 0.
                    c = new Vector3((i - (count - 1) * 0.5f) * 0.13f, p.Clearance + 0.16f, tz);
                    break;
                case ExhaustLayout.High:
                    c = new Vector3((i - (count - 1) * 0.5f) * 0.22f, t.Belt - 0.02f, tz + 0.35f);
                    r = 0.05f;
                    break;
                default:
                {
                    // The first half of the pipes goes left and the rest right, with k counting
                    // outwards. Four pipes give k = 0, 1 on each side; a single pipe goes on the
                    // left.
                    int perSide = Math.Max(1, count / 2);
                    int side = i < perSide ? -1 : 1;
                    int k = i % perSide;
                    c = new Vector3(side * (t.HalfWidth * 0.6f + k * 0.11f), p.Clearance + 0.1f, tz);
                    break;
                }
            }
            AddPipe(b, c, r, style.ExhaustLayout == ExhaustLayout.High);
            // The pipe's mouth is 4 cm past c, and these points lie about 6 cm out along the
            // pipe's axis, so they clear the metal. The high offset has the same slope as the
            // direction in AddPipe; change the two together.
            exhausts.Add(style.ExhaustLayout == ExhaustLayout.High ? c + new Vector3(0, 0.03f, -0.05f) : c + new Vector3(0, 0, -0.06f));
        }

        glowL = glow[0].ToMesh(spec.Name + " brake glow L");
        glowR = glow[1].ToMesh(spec.Name + " brake glow R");
    }

    static void AddPipe(MeshBuilder b, Vector3 end, float r, bool upwards)
    {
        var dir = upwards ? Vector3.Normalize(new Vector3(0, 0.6f, -1f)) : -Vector3.UnitZ;
        b.Use(Look.Metal);
        b.AddCylinder(end - dir * 0.1f, end + dir * 0.04f, r, 10);
        b.Use(Look.Trim);
        // The dark core is thinner but ends 2 mm further out than the metal. Its end disc
        // therefore covers the middle of the pipe's cap and reads as an opening.
        b.AddCylinder(end, end + dir * 0.042f, r * 0.78f, 10);
    }

    // ---- sides ----

    static void AddSides(MeshBuilder b, CarSpec spec, BodyProfile p)
    {
        var style = spec.Style;
        // The style needs a Windscreen station: ZoneStart gives NaN without one, and the mirrors
        // and the first shut line are placed from this value.
        float cowl = p.ZoneStart(CarZone.Windscreen);
        float roofStart = p.ZoneStart(CarZone.Roof);
        // mirrors at the foot of the A-pillars
        var m = p.At(cowl - 0.2f);
        Mirrored(side =>
        {
            float x = side * (m.HalfWidth * 0.97f + 0.1f);
            float y = m.Belt + 0.1f;
            float z = cowl - 0.22f;
            Part(b, Look.Paint, new Vector3(x, y, z), new Vector3(0.17f, 0.1f, 0.11f), yaw: side * -6f, bevel: 0.025f);
            // The arm bridges body and housing. For a half width of 0.9 the housing is centred at
            // 0.973 and the arm covers 0.833 to 0.933, overlapping both.
            Part(b, Look.Trim, new Vector3(x - side * 0.09f, y - 0.04f, z + 0.01f), new Vector3(0.1f, 0.025f, 0.05f));
        });

        float rearArchFront = spec.RearAxleZ + p.ArchRadius;
        if (style.SideIntakes)
            Mirrored(side =>
            {
                var s = p.At(rearArchFront + 0.3f);
                float y = Mathx.Lerp(s.Bottom, s.Belt, 0.55f);
                // The intake starts 5 cm ahead of the arch cut and ends 47 cm ahead of it, so it
                // leaves the arch edge whole. It stands about 2 cm out of the body side.
                Part(b, Look.Trim, new Vector3(side * (s.HalfWidth - 0.01f), y, rearArchFront + 0.26f), new Vector3(0.06f, (s.Belt - s.Bottom) * 0.45f, 0.42f), yaw: side * -8f, bevel: 0.012f);
            });
        if (style.SideBlade)
            Mirrored(side =>
            {
                var s = p.At(rearArchFront + 0.12f);
                Part(b, Look.Carbon, new Vector3(side * (s.HalfWidth + 0.004f), Mathx.Lerp(s.Bottom, s.Belt, 0.5f), rearArchFront + 0.12f),
                    new Vector3(0.02f, (s.Belt - s.Bottom) * 0.82f, 0.16f), bevel: 0.006f);
            });

        // door shut lines: thin dark strips on the sides (a saloon has a second pair for its rear doors)
        var shutLines = new List<float> { cowl - 0.08f };
        float pillar = p.ZoneStart(CarZone.Pillar);
        if (style.FourDoors && !float.IsNaN(pillar))
        {
            shutLines.Add(pillar - 0.04f);
            shutLines.Add(p.ZoneStart(CarZone.RearWindow) + 0.05f);
        }
        else shutLines.Add(roofStart - 0.75f);
        foreach (float z in shutLines)
            Mirrored(side =>
            {
                // The section is read anew for each line, so a strip follows the body's width at
                // its own z. It covers about 27% to 89% of the side's height.
                var s = p.At(z);
                Part(b, Look.Trim, new Vector3(side * (s.HalfWidth + 0.002f), Mathx.Lerp(s.Bottom, s.Belt, 0.58f), z),
                    new Vector3(0.006f, (s.Belt - s.Bottom) * 0.62f, 0.008f));
            });
    }

    // ---- on top ----

    static void AddTopDetails(MeshBuilder b, CarSpec spec, BodyProfile p)
    {
        var style = spec.Style;
        if (style.HoodScoop)
        {
            float z = spec.FrontAxleZ - 0.35f;
            OnTop(b, p, Look.Paint, 0, z, new Vector3(0.5f, 0.1f, 0.7f), bevel: 0.03f);
            // The dark mouth sits at the scoop's front end and reaches about 1 cm ahead of it, so
            // it is not buried in the painted box.
            OnTop(b, p, Look.Trim, 0, z + 0.33f, new Vector3(0.4f, 0.05f, 0.06f), lift: 0.02f);
        }
        if (style.RoofScoop)
        {
            float z = p.ZoneEnd(CarZone.Roof) + 0.05f;
            OnTop(b, p, Look.Carbon, 0, z, new Vector3(0.36f, 0.1f, 0.4f), bevel: 0.02f);
        }
        if (style.Louvres)
        {
            // The louvres start at the fastback, else at the rear window, else at the roof's end.
            // If all three are missing, the start stays NaN, the loop's comparison is false and no
            // slat is added.
            float from = p.ZoneStart(CarZone.Fastback);
            if (float.IsNaN(from)) from = p.ZoneStart(CarZone.RearWindow);
            if (float.IsNaN(from)) from = p.ZoneEnd(CarZone.Roof);
            float to = spec.RearAxleZ - 0.1f;
            for (float z = from - 0.08f; z > to; z -= 0.11f)
                OnTop(b, p, Look.Trim, 0, z, new Vector3(p.At(z).TopHalfWidth * 1.4f, 0.025f, 0.04f), lift: 0.006f);
        }
        if (style.Fins)
        {
            float from = p.ZoneEnd(CarZone.RearWindow) + 0.2f;
            for (int k = -1; k <= 1; k += 2)
                for (int f = 0; f < 2; f++)
                {
                    float x = k * (0.16f + f * 0.22f);
                    float z0 = from, z1 = p.TailZ + 0.15f;
                    float zc = (z0 + z1) * 0.5f;
                    // A fin is a straight box over a deck that may slope, so it is set by the
                    // higher of its two ends. Its base lies 1.5 cm below that height and its top
                    // 7.5 cm above.
                    float y = MathF.Max(p.TopAt(x, z0), p.TopAt(x, z1));
                    Part(b, Look.Paint, new Vector3(x, y + 0.03f, zc), new Vector3(0.025f, 0.09f, z0 - z1), bevel: 0.008f);
                }
        }
        // A ducktail is fixed, painted bodywork, so it is added to the body here, and AddWing
        // returns null for it.
        if (spec.Style.Wing == WingKind.Ducktail)
        {
            var t = p.At(p.TailZ + 0.06f);
            Part(b, Look.Paint, new Vector3(0, t.Top + 0.03f, p.TailZ + 0.08f), new Vector3(t.TopHalfWidth * 2f, 0.06f, 0.16f), pitch: -12f, bevel: 0.02f);
        }
    }

    // ---- the wing ----

    /// <summary>Adds the wing's fixed parts (posts, end plates) to the body; returns the moving wing plane (or null).</summary>
    static Mesh? AddWing(MeshBuilder body, CarSpec spec, BodyProfile p, out Vector3 pivot)
    {
        var style = spec.Style;
        pivot = Vector3.Zero;
        if (style.Wing is WingKind.None or WingKind.Ducktail) return null;
        // Everything put into this builder is measured from the pivot, while the posts added to
        // the body use the car's frame. Mixing the two would shift parts by the pivot's position.
        var w = new MeshBuilder();
        float chord = style.WingChord;
        switch (style.Wing)
        {
            case WingKind.Lip:
            {
                var t = p.At(p.TailZ + 0.05f);
                // The lip is 16 cm deep and centred 8 cm behind the pivot, so it hinges near its
                // front edge and its rear edge lies about at the tail's end.
                pivot = new Vector3(0, t.Top + 0.005f, p.TailZ + 0.16f);
                w.Use(Look.Paint);
                using (w.Place(new Vector3(0, 0.012f, -0.08f), Quat.Euler(-10f, 0, 0)))
                    w.AddBevelBox(Vector3.Zero, new Vector3(t.TopHalfWidth * 1.9f, 0.025f, 0.16f), 0.01f);
                break;
            }
            default:
            {
                // Before the tilt the trailing edge ends 8 cm ahead of the tail. A chord of 0.3
                // puts the middle 0.23 and the pivot 0.38 ahead of it.
                float wz = p.TailZ + chord * 0.5f + 0.08f;
                var t = p.At(wz);
                // The deck can be higher off centre than in the middle, so the wing's height
                // counts from the higher of two samples.
                float deck = MathF.Max(p.TopAt(0, wz), p.TopAt(t.TopHalfWidth * 0.7f, wz));
                bool big = style.Wing == WingKind.Big;
                float span = big ? t.HalfWidth * 2f : t.HalfWidth * 1.7f;
                float y = deck + style.WingHeight;
                pivot = new Vector3(0, y, wz + chord * 0.5f);
                // the wing plane: an aerofoil pushed across the car, leading edge at the pivot
                Vector2[] foil =
                {
                    new(0f, 0f), new(-0.08f * chord, 0.035f), new(-0.35f * chord, 0.045f), new(-0.75f * chord, 0.03f), new(-chord, 0.012f),
                    new(-chord, 0.0f), new(-0.7f * chord, -0.008f), new(-0.3f * chord, -0.012f), new(-0.06f * chord, -0.01f),
                };
                w.Use(style.Wing == WingKind.Fixed ? Look.Carbon : Look.Paint);
                // The tilt is applied at the origin, so it turns about the leading edge and that
                // edge stays on the pivot.
                using (w.Place(Vector3.Zero, Quat.Euler(-6f, 0, 0))) w.AddExtrusion(foil, span, ExtrudeAxis.X);
                // These end plates belong to the moving mesh. Each is 24 mm thick and centred 12
                // mm past the wing's end, so its inner face meets that end exactly.
                if (big || style.Wing == WingKind.Rising)
                    for (int k = -1; k <= 1; k += 2)
                        using (w.Place(new Vector3(k * (span * 0.5f + 0.012f), -0.04f, -chord * 0.5f)))
                            w.AddBevelBox(Vector3.Zero, new Vector3(0.024f, 0.16f, chord * 1.05f), 0.008f);
                if (style.Wing == WingKind.Rising)
                {
                    // the posts ride with the wing and reach down into the deck
                    w.Use(Look.Trim);
                    // These posts hang from pivot height to 0.44 below it. The wing's height plus
                    // any rise has to stay under that, or their feet leave the deck.
                    for (int k = -1; k <= 1; k += 2)
                        using (w.Place(new Vector3(k * span * 0.26f, -0.22f, -chord * 0.45f)))
                            w.AddBox(Vector3.Zero, new Vector3(0.03f, 0.44f, 0.1f));
                }
                else
                {
                    // fixed posts on the deck (the big wing's end plates come down to the body sides)
                    float postX = big ? span * 0.5f - 0.02f : span * 0.28f;
                    for (int k = -1; k <= 1; k += 2)
                    {
                        float x = k * postX;
                        // Each post is measured from the surface under its own foot, not from the
                        // deck height above. Before any tilt it runs from 3 cm inside the body to
                        // 1 cm below the pivot's height, and it stays put when the wing moves.
                        float baseY = p.TopAt(x, wz);
                        float h = y - baseY;
                        Part(body, big ? Look.Paint : Look.Carbon, new Vector3(x, baseY + h * 0.5f - 0.02f, wz + 0.02f),
                            new Vector3(big ? 0.03f : 0.035f, h + 0.02f, big ? chord * 0.9f : 0.09f), pitch: big ? 0f : 12f, bevel: 0.008f);
                    }
                }
                break;
            }
        }
        // the pivot is the wing object's origin
        var mesh = w.ToMesh(spec.Name + " wing");
        return mesh;
    }
}
