using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Content;

/// <summary>What a stretch of the body between two stations is: it decides paint, glass and trim there.</summary>
public enum CarZone
{
    /// <summary>The nose: paint all round.</summary>
    Nose,
    /// <summary>Bonnet and front wings.</summary>
    Hood,
    /// <summary>The windscreen on top, side glass below the A-pillars.</summary>
    Windscreen,
    /// <summary>Painted roof over side glass.</summary>
    Roof,
    /// <summary>Painted roof over painted sides: a B- or C-pillar.</summary>
    Pillar,
    /// <summary>Rear window on top over side glass.</summary>
    RearWindow,
    /// <summary>Rear glass (or engine cover) on top over painted sides.</summary>
    Fastback,
    /// <summary>Rear deck or boot lid.</summary>
    Deck,
}

/// <summary>
/// One cross-section of a body, all in metres in the car's frame: its position along the car (z, + forward),
/// the height of its top and of the shoulder line, the half width at the shoulder and at the top, and the zone
/// of the stretch from here towards the rear.
/// </summary>
public readonly record struct BodyStation(float Z, float Top, float Belt, float HalfWidth, float TopHalfWidth, CarZone Zone);

public enum HeadLampShape { Slit, Rect, Round, Quad, Arrow }
public enum TailLampShape { Pair, Round, Arrow, Strip, TriBar }
public enum WingKind { None, Lip, Ducktail, Fixed, Big, Rising }
public enum ExhaustLayout { Corners, Centre, High }

/// <summary>The front opening: a wide low intake, a framed grille, a grille high between the lamps (shark
/// nose), a horseshoe with a bright frame, or a thin slot.</summary>
public enum GrilleStyle { Intake, Frame, Shark, Horseshoe, Slot }

/// <summary>The look of a car body: its stations and the details laid on them.</summary>
public sealed record CarStyle(BodyStation[] Stations)
{
    /// <summary>Height of the body's underside above the ground.</summary>
    public float Clearance { get; init; } = 0.13f;
    public HeadLampShape Head { get; init; } = HeadLampShape.Rect;
    public TailLampShape Tail { get; init; } = TailLampShape.Pair;
    public WingKind Wing { get; init; } = WingKind.None;
    /// <summary>Wing height above the rear deck and its chord.</summary>
    public float WingHeight { get; init; } = 0.22f;
    public float WingChord { get; init; } = 0.3f;
    public ExhaustLayout ExhaustLayout { get; init; } = ExhaustLayout.Corners;
    public int Exhausts { get; init; } = 2;
    public bool DarkSills { get; init; }
    public bool BlackRoof { get; init; }
    public bool BlackPillars { get; init; }
    public bool HoodScoop { get; init; }
    public bool RoofScoop { get; init; }
    public bool SideIntakes { get; init; }
    public bool SideBlade { get; init; }
    public bool Louvres { get; init; }
    public bool Fins { get; init; }
    public GrilleStyle Grille { get; init; } = GrilleStyle.Intake;
    public bool Diffuser { get; init; } = true;
    /// <summary>Engine ahead of the cabin (the centre of mass sits forward); otherwise behind it.</summary>
    public bool FrontEngine { get; init; }
    /// <summary>Rear doors too (shut lines either side of the B-pillar).</summary>
    public bool FourDoors { get; init; }
    /// <summary>Big front air intakes at the corners of the nose (supercars).</summary>
    public bool CornerIntakes { get; init; }
}

/// <summary>
/// The data table of one player car: identity, wheels, paint defaults and body style. Positions are in the
/// car's frame: origin on the ground midway between the axles, +X right, +Y up, +Z forward.
/// <see cref="WheelScale"/> is the uniform scale of the car's wheel models: the rim fitting tables size the
/// rims of some cars larger than others for the same scale, and this is that car's factor.
/// </summary>
public sealed record CarSpec(
    int Index,
    string Name,
    string Description,
    float Wheelbase,
    float WheelRadius,
    Color Body,
    Color Fresnel1,
    Color Fresnel2,
    int DefaultRim,
    Vector2 StockRimScale,
    CarStyle Style,
    float WheelScale = 1f)
{
    /// <summary>The car's own stock rim in the changeable-wheels list.</summary>
    public int StockRim => 12 + Index;

    /// <summary>Tyre width of the stock wheels (the stock rim's width times its x scale and the wheel scale).</summary>
    public float WheelWidth => RimDesigns.Get(StockRim).TyreWidth * StockRimScale.X * WheelScale;

    public float FrontAxleZ => Wheelbase * 0.5f;
    public float RearAxleZ => -Wheelbase * 0.5f;

    /// <summary>How far the rounded nose and tail reach beyond the first and last stations.</summary>
    public const float NoseRound = 0.12f, TailRound = 0.08f;

    /// <summary>The body's front and back ends (lamps, splitter and pipes may stand out a few centimetres).</summary>
    public float NoseZ => MaxZ(Style.Stations) + NoseRound;
    public float TailZ => MinZ(Style.Stations) - TailRound;
    public float Length => NoseZ - TailZ;

    public float Height
    {
        get
        {
            float h = 0f;
            foreach (var s in Style.Stations) h = MathF.Max(h, s.Top);
            return h;
        }
    }

    public float Width
    {
        get
        {
            float w = 0f;
            foreach (var s in Style.Stations) w = MathF.Max(w, s.HalfWidth);
            return w * 2f;
        }
    }

    static float MaxZ(BodyStation[] st) { float z = float.MinValue; foreach (var s in st) z = MathF.Max(z, s.Z); return z; }
    static float MinZ(BodyStation[] st) { float z = float.MaxValue; foreach (var s in st) z = MathF.Min(z, s.Z); return z; }
}

/// <summary>Roles of the car's light objects (the order of the car light component's light types).</summary>
public enum CarLightRole { HeadLight = 0, BrakeLight = 1, ReverseLight = 2, Indicator = 3 }

/// <summary>A light object of the model: its name, role and position in the car's frame.</summary>
public readonly record struct CarLightAnchor(string Name, CarLightRole Role, Vector3 Position);

/// <summary>
/// Where everything of a built car sits, worked out from its <see cref="CarSpec"/>: what the car controller,
/// lights, camera and dashboard need to attach to the model.
/// </summary>
public sealed record CarLayout(
    CarSpec Spec,
    Vector3[] Wheels,
    Bounds BodyCollider,
    Vector3 CenterOfMass,
    CarLightAnchor[] Lights,
    Vector3[] Exhausts,
    Vector3 InteriorCamera,
    Vector3 DriverSeat,
    Vector3 SteeringWheel)
{
    public const int FL = 0, FR = 1, RL = 2, RR = 3;
}

/// <summary>
/// How the interior gauges are drawn, so that the dashboard component turns the needles to the printed
/// numbers: a needle at rest points at <see cref="RestAngleDegrees"/> (measured anticlockwise from the
/// driver's right) and a roll of −value / divide-value degrees turns it clockwise over the scale.
/// </summary>
public static class DashboardLayout
{
    public const float RestAngleDegrees = 210f;
    public const float SweepDegrees = 240f;
    public const float RpmMax = 8000f;
    public const float KmhMax = 360f;
    /// <summary>The rev needle's divide value for this face: 8000 rpm over the full sweep.</summary>
    public const float RpmDivideValue = RpmMax / SweepDegrees;
    /// <summary>The speed needle's divide value for this face: 360 km/h over the full sweep.</summary>
    public const float KmhDivideValue = KmhMax / SweepDegrees;
}
