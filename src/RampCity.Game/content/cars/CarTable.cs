/*
 * Holds the shape, wheel and paint numbers that the other car code turns into a drivable model's
 * geometry. CarModels takes a garage index, fetches the row through Get, and builds the body,
 * cabin, collider, wheel positions and centre of mass from it, while CarSpec derives length,
 * width, height and axle positions from the same stations. The rows are created once, when the
 * class is initialised. Geometry is then cached by the row's Index until the engine's static
 * reset, so replacing a row at run time does not reshape a car that was already built.
 */
using System.Numerics;
using RampCity.Engine;
using static RampCity.Game.Content.CarZone;

namespace RampCity.Game.Content;

/// <summary>
/// The ten player cars in garage order: names, wheels, default paint (body, first and second fresnel colour,
/// out of 255) and own rim from the car data, and each body's stations. Stations run from the nose back:
/// (z, top, shoulder height, half width at the shoulder, half width at the top, zone behind the station).
/// </summary>
public static class CarTable
{
    /// <summary>
    /// Must equal the number of rows in All, because Get clamps to Count - 1: a larger value lets
    /// Get index past the array and throw, and a smaller one hides the last cars from Get while
    /// Find still returns them.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// Channels must lie in 0..255. In C#'s default unchecked context the byte cast keeps only the
    /// low eight bits, so 256 would silently become 0 instead of failing.
    /// </summary>
    static Color C(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);
    /// <summary>
    /// Shorthand for one station. Both widths are half widths, so a widest shoulder of 1.03 gives
    /// CarSpec.Width 2.06. The order of the two heights and of the two widths matters, as swapped
    /// floats still compile.
    /// </summary>
    static BodyStation S(float z, float top, float belt, float hw, float hwTop, CarZone zone) => new(z, top, belt, hw, hwTop, zone);

    /// <summary>
    /// Each row's Index must match its place here: Get looks up by position, but CarModels caches
    /// geometry by Index and StockRim is 12 + Index, so a duplicate Index would give two cars the
    /// same body. Names become the root object's name and should stay unique, since Find stops at
    /// the first match. The axles sit at plus and minus half the wheelbase, and each third station
    /// lies within a centimetre of the front one (2.70 / 2 = 1.35 here), so change wheelbase and
    /// stations together.
    /// </summary>
    public static readonly CarSpec[] All =
    {
        new(0, "Car1_LamboHyper", "wedge hypercar", 2.70f, 0.43f, C(39, 254, 0), C(139, 212, 0), C(215, 193, 0), 10, new Vector2(1.3f, 1.3f),
            new CarStyle(new[]
            {
                S(2.30f, 0.48f, 0.44f, 0.84f, 0.72f, Nose),
                S(2.05f, 0.55f, 0.52f, 0.97f, 0.84f, Hood),
                S(1.35f, 0.73f, 0.70f, 1.02f, 0.88f, Hood),
                S(0.80f, 0.87f, 0.84f, 1.02f, 0.86f, Windscreen),
                S(0.0f, 1.12f, 0.86f, 1.0f, 0.66f, Roof),
                S(-0.55f, 1.10f, 0.88f, 1.01f, 0.66f, RearWindow),
                S(-1.30f, 0.95f, 0.90f, 1.03f, 0.84f, Deck),
                S(-1.95f, 0.93f, 0.88f, 1.02f, 0.88f, Deck),
                S(-2.25f, 0.90f, 0.84f, 0.98f, 0.86f, Deck),
            })
            {
                // The wheel scale of 1.2 widens the tyre but not its radius: the rim's y and z
                // scale is 0.43 / (1.2 x tyre radius), which cancels the 1.2, while its width
                // grows by 1.3 x 1.2 = 1.56.
                Clearance = 0.12f, Head = HeadLampShape.Arrow, Tail = TailLampShape.Arrow, Wing = WingKind.Fixed, WingHeight = 0.16f, WingChord = 0.26f,
                ExhaustLayout = ExhaustLayout.Centre, Exhausts = 2, DarkSills = true, SideIntakes = true, CornerIntakes = true, BlackRoof = true,
            }, WheelScale: 1.2f),
        new(1, "Car3_AudiRS5", "four-door sport saloon", 2.82f, 0.39f, C(255, 27, 0), C(255, 152, 0), C(255, 0, 157), 1, new Vector2(1.1f, 1.3f),
            new CarStyle(new[]
            {
                S(2.45f, 0.70f, 0.66f, 0.84f, 0.72f, Nose),
                S(2.25f, 0.80f, 0.76f, 0.9f, 0.78f, Hood),
                S(1.41f, 0.88f, 0.86f, 0.93f, 0.8f, Hood),
                S(0.95f, 0.92f, 0.90f, 0.93f, 0.8f, Windscreen),
                S(0.15f, 1.40f, 0.94f, 0.92f, 0.7f, Roof),
                S(-0.32f, 1.40f, 0.95f, 0.92f, 0.7f, Pillar),
                S(-0.40f, 1.40f, 0.95f, 0.92f, 0.7f, Roof),
                S(-0.95f, 1.38f, 0.96f, 0.92f, 0.7f, RearWindow),
                S(-1.55f, 1.02f, 0.98f, 0.93f, 0.82f, Deck),
                S(-2.10f, 1.00f, 0.96f, 0.92f, 0.84f, Deck),
                S(-2.30f, 0.94f, 0.90f, 0.88f, 0.8f, Deck),
            })
            {
                // FrontEngine moves the centre of mass to 0.12 ahead of the midpoint instead of
                // 0.15 behind it, and its height is clearance + 0.3 = 0.45. The stations at -0.32
                // and -0.40 cut an 8 cm painted pillar out of the side glass.
                Clearance = 0.15f, Head = HeadLampShape.Rect, Tail = TailLampShape.Pair, Wing = WingKind.Lip, BlackPillars = true, FourDoors = true, FrontEngine = true, Grille = GrilleStyle.Frame,
                ExhaustLayout = ExhaustLayout.Corners, Exhausts = 2,
            }, WheelScale: 1.107f),
        new(2, "Car5_ToyotaGT86", "small coupe", 2.57f, 0.35f, C(253, 255, 0), C(236, 186, 0), C(231, 106, 0), 1, new Vector2(1.3f, 1.3f),
            new CarStyle(new[]
            {
                S(2.10f, 0.66f, 0.62f, 0.8f, 0.7f, Nose),
                S(1.90f, 0.76f, 0.72f, 0.87f, 0.76f, Hood),
                S(1.28f, 0.84f, 0.82f, 0.89f, 0.78f, Hood),
                S(0.70f, 0.88f, 0.86f, 0.89f, 0.78f, Windscreen),
                S(-0.05f, 1.30f, 0.90f, 0.88f, 0.66f, Roof),
                S(-0.55f, 1.28f, 0.91f, 0.88f, 0.66f, Fastback),
                S(-1.30f, 1.00f, 0.95f, 0.89f, 0.8f, Deck),
                S(-1.85f, 0.98f, 0.93f, 0.88f, 0.82f, Deck),
                S(-2.12f, 0.92f, 0.88f, 0.85f, 0.78f, Deck),
            })
            {
                // With no WheelScale given the factor is 1, so the rim is scaled by 0.35 / tyre
                // radius alone. The Fastback stretch from -0.55 to -1.30 keeps glass on top but
                // paints the sides, unlike RearWindow.
                Clearance = 0.14f, Head = HeadLampShape.Slit, Tail = TailLampShape.Pair, Wing = WingKind.Ducktail,
                ExhaustLayout = ExhaustLayout.Corners, Exhausts = 2, BlackPillars = true, FrontEngine = true,
            }),
        new(3, "Car6_AudiR8", "mid-engine coupe", 2.65f, 0.38f, C(0, 238, 10), C(0, 130, 93), C(0, 113, 158), 8, new Vector2(1.3f, 1.4f),
            new CarStyle(new[]
            {
                S(2.20f, 0.58f, 0.53f, 0.86f, 0.74f, Nose),
                S(1.95f, 0.70f, 0.66f, 0.95f, 0.82f, Hood),
                S(1.32f, 0.80f, 0.78f, 0.97f, 0.84f, Hood),
                S(0.80f, 0.84f, 0.82f, 0.97f, 0.82f, Windscreen),
                S(-0.05f, 1.24f, 0.86f, 0.95f, 0.7f, Roof),
                S(-0.55f, 1.22f, 0.88f, 0.96f, 0.7f, Fastback),
                S(-1.40f, 1.00f, 0.93f, 0.97f, 0.82f, Deck),
                S(-1.95f, 0.98f, 0.92f, 0.96f, 0.84f, Deck),
                S(-2.23f, 0.94f, 0.86f, 0.92f, 0.82f, Deck),
            })
            {
                // FrontEngine is left false, which puts the centre of mass at height 0.42 and 0.15
                // behind the midpoint. CarModels.Build fits the stock rim, 12 + 3 = 15, and not
                // the DefaultRim of 8.
                Clearance = 0.12f, Head = HeadLampShape.Slit, Tail = TailLampShape.Strip, Wing = WingKind.Lip, SideBlade = true,
                ExhaustLayout = ExhaustLayout.Corners, Exhausts = 2, CornerIntakes = true,
            }),
        new(4, "Car7_FordMustangNew", "muscle car", 2.72f, 0.37f, C(213, 255, 0), C(255, 0, 0), C(255, 0, 0), 2, new Vector2(1.3f, 1.35f),
            new CarStyle(new[]
            {
                S(2.50f, 0.80f, 0.74f, 0.9f, 0.8f, Nose),
                S(2.30f, 0.90f, 0.86f, 0.95f, 0.84f, Hood),
                S(1.36f, 0.96f, 0.94f, 0.96f, 0.86f, Hood),
                S(0.55f, 1.00f, 0.98f, 0.96f, 0.86f, Windscreen),
                S(-0.25f, 1.38f, 1.00f, 0.94f, 0.72f, Roof),
                S(-0.75f, 1.34f, 1.01f, 0.95f, 0.73f, Fastback),
                S(-1.75f, 1.08f, 1.04f, 0.96f, 0.86f, Deck),
                S(-2.10f, 1.07f, 1.03f, 0.96f, 0.88f, Deck),
                S(-2.30f, 1.02f, 0.98f, 0.94f, 0.86f, Deck),
            })
            {
                // Diffuser defaults to true, so a car without one has to say so. The rear glass
                // runs from -0.75 to -1.75 and so passes over the rear axle at -1.36.
                Clearance = 0.15f, Head = HeadLampShape.Rect, Tail = TailLampShape.TriBar, Wing = WingKind.Ducktail, HoodScoop = true, Grille = GrilleStyle.Shark,
                ExhaustLayout = ExhaustLayout.Corners, Exhausts = 4, Diffuser = false, BlackPillars = true, FrontEngine = true,
            }),
        new(5, "Car8_Mcleran", "long-tail supercar", 2.67f, 0.35f, C(250, 100, 0), C(188, 148, 0), C(252, 0, 0), 6, new Vector2(1.3f, 1.3f),
            new CarStyle(new[]
            {
                S(2.20f, 0.52f, 0.48f, 0.84f, 0.72f, Nose),
                S(1.95f, 0.66f, 0.62f, 0.94f, 0.8f, Hood),
                S(1.33f, 0.78f, 0.76f, 0.965f, 0.84f, Hood),
                S(0.85f, 0.82f, 0.80f, 0.965f, 0.82f, Windscreen),
                S(-0.05f, 1.19f, 0.84f, 0.95f, 0.64f, Roof),
                S(-0.50f, 1.16f, 0.86f, 0.96f, 0.64f, Fastback),
                S(-1.33f, 1.00f, 0.90f, 0.965f, 0.8f, Deck),
                S(-2.30f, 0.97f, 0.90f, 0.95f, 0.86f, Deck),
                S(-2.75f, 1.0f, 0.90f, 0.92f, 0.86f, Deck),
            })
            {
                // The last station rises again, from 0.97 to 1.0, to lift the tail. With the 0.08
                // rounding the body ends at -2.83, almost 1.5 m behind the rear axle at -1.335.
                // Height is unaffected, as it takes the highest top, the 1.19 roof.
                Clearance = 0.11f, Head = HeadLampShape.Slit, Tail = TailLampShape.Strip, Wing = WingKind.Lip,
                ExhaustLayout = ExhaustLayout.High, Exhausts = 2, DarkSills = true, SideIntakes = true, BlackRoof = true,
            }),
        new(6, "Car_10_Lamborghini", "sharp angular supercar", 2.70f, 0.35f, C(242, 210, 0), C(255, 0, 0), C(194, 0, 0), 5, new Vector2(1.3f, 1.3f),
            new CarStyle(new[]
            {
                S(2.32f, 0.44f, 0.40f, 0.78f, 0.68f, Nose),
                S(2.05f, 0.60f, 0.56f, 0.98f, 0.86f, Hood),
                S(1.35f, 0.76f, 0.74f, 1.015f, 0.88f, Hood),
                S(0.78f, 0.82f, 0.80f, 1.015f, 0.86f, Windscreen),
                S(-0.15f, 1.14f, 0.84f, 0.98f, 0.64f, Roof),
                S(-0.60f, 1.10f, 0.86f, 1.0f, 0.64f, RearWindow),
                S(-1.35f, 0.96f, 0.90f, 1.015f, 0.86f, Deck),
                S(-1.98f, 0.94f, 0.90f, 1.0f, 0.88f, Deck),
                S(-2.23f, 0.90f, 0.86f, 0.96f, 0.84f, Deck),
            })
            {
                // Omitted wing sizes fall back to CarStyle's 0.22 height and 0.3 chord. Length
                // comes out as (2.32 + 0.12) + (2.23 + 0.08) = 4.75.
                Clearance = 0.11f, Head = HeadLampShape.Arrow, Tail = TailLampShape.Arrow, Wing = WingKind.Lip,
                ExhaustLayout = ExhaustLayout.Centre, Exhausts = 1, DarkSills = true, SideIntakes = true, CornerIntakes = true, Louvres = true, RoofScoop = true,
            }),
        new(7, "Car_11_FerrariF40", "classic eighties supercar", 2.45f, 0.35f, C(239, 18, 0), C(255, 92, 92), C(255, 255, 255), 8, new Vector2(1.2f, 1.3f),
            new CarStyle(new[]
            {
                S(2.05f, 0.50f, 0.46f, 0.86f, 0.76f, Nose),
                S(1.80f, 0.62f, 0.58f, 0.95f, 0.84f, Hood),
                S(1.23f, 0.74f, 0.72f, 0.985f, 0.86f, Hood),
                S(0.70f, 0.80f, 0.78f, 0.985f, 0.84f, Windscreen),
                S(-0.10f, 1.13f, 0.82f, 0.96f, 0.7f, Roof),
                S(-0.50f, 1.10f, 0.84f, 0.97f, 0.7f, Fastback),
                S(-1.40f, 0.92f, 0.88f, 0.985f, 0.86f, Deck),
                S(-2.05f, 0.92f, 0.88f, 0.98f, 0.88f, Deck),
                S(-2.31f, 0.90f, 0.84f, 0.96f, 0.86f, Deck),
            })
            {
                // The stock x scale is 1.2 here, so the tyre is 1.2 times the rim's own width. The
                // deck stays level at 0.92 from -1.40 to -2.05, below the wing.
                Clearance = 0.12f, Head = HeadLampShape.Rect, Tail = TailLampShape.Round, Wing = WingKind.Big, WingHeight = 0.26f, WingChord = 0.32f,
                ExhaustLayout = ExhaustLayout.Centre, Exhausts = 3, Louvres = true, Diffuser = false, Grille = GrilleStyle.Slot,
            }),
        new(8, "Car_12_LamboCentanario", "spiky limited-run supercar", 2.70f, 0.39f, C(192, 192, 192), C(67, 0, 207), C(120, 0, 109), 6, new Vector2(1.3f, 1.3f),
            new CarStyle(new[]
            {
                S(2.45f, 0.42f, 0.38f, 0.70f, 0.6f, Nose),
                S(2.15f, 0.58f, 0.53f, 0.96f, 0.82f, Hood),
                S(1.35f, 0.78f, 0.76f, 1.03f, 0.9f, Hood),
                S(0.78f, 0.84f, 0.82f, 1.03f, 0.88f, Windscreen),
                S(-0.15f, 1.14f, 0.86f, 1.0f, 0.64f, Roof),
                S(-0.65f, 1.10f, 0.88f, 1.02f, 0.64f, RearWindow),
                S(-1.35f, 0.98f, 0.92f, 1.03f, 0.86f, Deck),
                S(-2.10f, 0.96f, 0.92f, 1.02f, 0.88f, Deck),
                S(-2.47f, 0.92f, 0.86f, 0.96f, 0.84f, Deck),
            })
            {
                // The tyre is widened by 1.3 x 1.1 = 1.43, while its radius stays 0.39 because the
                // rim scale divides the 1.1 out again.
                Clearance = 0.11f, Head = HeadLampShape.Arrow, Tail = TailLampShape.Arrow, Wing = WingKind.Fixed, WingHeight = 0.3f, WingChord = 0.28f,
                ExhaustLayout = ExhaustLayout.Centre, Exhausts = 6, DarkSills = true, SideIntakes = true, CornerIntakes = true, Fins = true, BlackRoof = true,
            }, WheelScale: 1.1f),
        new(9, "Car_14_BugattiDivo", "wide hypercar", 2.71f, 0.39f, C(255, 255, 255), C(255, 146, 146), C(19, 19, 19), 8, new Vector2(1.3f, 1.3f),
            new CarStyle(new[]
            {
                S(2.25f, 0.62f, 0.56f, 0.86f, 0.74f, Nose),
                S(2.00f, 0.74f, 0.70f, 1.0f, 0.86f, Hood),
                S(1.35f, 0.84f, 0.82f, 1.05f, 0.9f, Hood),
                S(0.80f, 0.88f, 0.86f, 1.05f, 0.88f, Windscreen),
                S(-0.10f, 1.21f, 0.90f, 1.0f, 0.68f, Roof),
                S(-0.60f, 1.18f, 0.92f, 1.02f, 0.68f, Fastback),
                S(-1.40f, 1.04f, 0.98f, 1.05f, 0.88f, Deck),
                S(-2.05f, 1.02f, 0.98f, 1.04f, 0.9f, Deck),
                S(-2.39f, 0.98f, 0.92f, 1.0f, 0.88f, Deck),
            })
            {
                // WingKind.Rising does more than pick a wing shape: CarModels then names the model
                // object "BugattiChiron" and hangs the wing on a mount 0.5 below its pivot.
                // Lowered at local height 0.5 the wing sits exactly at the pivot, and raised at
                // 0.8 it stands 0.3 higher. RearSpoiler and RisingWing are then the same
                // transform.
                Clearance = 0.12f, Head = HeadLampShape.Quad, Tail = TailLampShape.Strip, Wing = WingKind.Rising, WingHeight = 0.12f, WingChord = 0.34f,
                ExhaustLayout = ExhaustLayout.Centre, Exhausts = 4, Grille = GrilleStyle.Horseshoe, DarkSills = true, SideBlade = true,
            }, WheelScale: 1.106f),
    };

    /// <summary>The car at garage index <paramref name="index"/> (clamped to 0..9).</summary>
    public static CarSpec Get(int index) => All[Math.Clamp(index, 0, Count - 1)];

    /// <summary>The car with exactly this object name, or null.</summary>
    public static CarSpec? Find(string name)
    {
        // The comparison is ordinal and case-sensitive, so a name with an added suffix does not
        // match.
        foreach (var c in All) if (c.Name == name) return c;
        // Unlike Get, which clamps to a valid car, an unknown name gets no substitute, so callers
        // must handle null.
        return null;
    }
}
