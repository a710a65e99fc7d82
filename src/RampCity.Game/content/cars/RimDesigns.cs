namespace RampCity.Game.Content;

/// <summary>Surface finishes of rim parts.</summary>
public enum RimFinish { Silver, Chrome, Black, Gunmetal, Gold, Bronze, White, Carbon, Red }

/// <summary>How a rim's face is laid out.</summary>
public enum RimStyle
{
    /// <summary>Straight spokes from the hub to the lip.</summary>
    Spokes,
    /// <summary>Spokes that fork into two near the lip.</summary>
    Split,
    /// <summary>Spokes in close pairs.</summary>
    Twin,
    /// <summary>Two sets of thin crossing spokes (a lattice).</summary>
    Mesh,
    /// <summary>Many thin blades swept round like a turbine.</summary>
    Turbine,
    /// <summary>A solid face with round holes.</summary>
    Holes,
    /// <summary>A flat aero cover with slots.</summary>
    Aero,
}

/// <summary>Which material the colourable spokes of a rim use.</summary>
public enum RimPaint
{
    /// <summary>Not colourable: the finish's shared material.</summary>
    Fixed,
    /// <summary>Spokes tagged "carRimsColor" (their renderer's own material takes the rim colour).</summary>
    Tagged,
    /// <summary>The shared <see cref="CarMaterials.wheel01Mat"/>.</summary>
    Wheel01,
    /// <summary>The shared <see cref="CarMaterials.wheel03Mat"/>.</summary>
    Wheel03,
}

/// <summary>
/// One rim template: its size at scale 1 (tyre radius and width; the fitting tables scale it per car), its
/// face design, finishes and how it takes the rim colour.
/// </summary>
public sealed record RimDesign(
    int Index,
    string Title,
    float TyreRadius,
    RimStyle Style,
    int Spokes,
    RimFinish Finish,
    RimPaint Paint,
    float RimRatio = 0.7f,
    float SpokeWidth = 0.05f,
    float OuterWidth = 0.04f,
    float Dish = 0.012f,
    float Concave = 0.02f,
    float Twist = 0f,
    float LipWidth = 0.012f,
    RimFinish Lip = RimFinish.Silver,
    RimFinish Hub = RimFinish.Silver,
    bool CentreLock = false,
    float TyreWidth = 0.22f)
{
    public string Name => RimDesigns.TemplateName(Index);
}

/// <summary>
/// The 22 rim templates of the changeable-wheels list: 0..11 the shop rims, 12..21 the stock rims of cars 0..9
/// (12 + the car's garage index). Tyre radii at scale 1 follow the rim fitting tables: radius = the car's
/// wheel scale (<see cref="CarSpec.WheelScale"/>) x the table's scale b x the rim's tyre radius fits every
/// cell of the tables within a few per cent, so each car's rims fill the radius its wheel colliders get.
/// </summary>
public static class RimDesigns
{
    public const int Count = 22;
    public const int ShopCount = 12;

    /// <summary>The template object name of rim <paramref name="index"/>.</summary>
    public static string TemplateName(int index) => "Rim_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static readonly RimDesign[] All =
    {
        // shop rims
        new(0, "classic five-spoke", 0.306f, RimStyle.Spokes, 5, RimFinish.Silver, RimPaint.Tagged, SpokeWidth: 0.075f, OuterWidth: 0.06f),
        new(1, "ten-spoke", 0.307f, RimStyle.Twin, 5, RimFinish.Silver, RimPaint.Wheel01, SpokeWidth: 0.03f, OuterWidth: 0.028f),
        new(2, "six-spoke dish", 0.319f, RimStyle.Spokes, 6, RimFinish.Black, RimPaint.Wheel03, SpokeWidth: 0.05f, OuterWidth: 0.05f, Dish: 0.035f, LipWidth: 0.03f, Lip: RimFinish.Chrome),
        new(3, "deep dish", 0.315f, RimStyle.Spokes, 8, RimFinish.Gunmetal, RimPaint.Tagged, RimRatio: 0.72f, SpokeWidth: 0.04f, OuterWidth: 0.03f, Dish: 0.06f, LipWidth: 0.045f, Lip: RimFinish.Chrome),
        new(4, "cross mesh", 0.314f, RimStyle.Mesh, 10, RimFinish.Gold, RimPaint.Tagged, SpokeWidth: 0.016f, OuterWidth: 0.016f, Twist: 28f, Lip: RimFinish.Chrome),
        new(5, "turbine", 0.359f, RimStyle.Turbine, 14, RimFinish.Silver, RimPaint.Tagged, RimRatio: 0.72f, SpokeWidth: 0.02f, OuterWidth: 0.05f, Twist: 38f, Concave: 0.03f),
        new(6, "split five-spoke", 0.356f, RimStyle.Split, 5, RimFinish.Black, RimPaint.Tagged, RimRatio: 0.72f, SpokeWidth: 0.06f, OuterWidth: 0.026f, Concave: 0.035f),
        new(7, "sixteen-spoke", 0.276f, RimStyle.Spokes, 16, RimFinish.Silver, RimPaint.Tagged, RimRatio: 0.68f, SpokeWidth: 0.014f, OuterWidth: 0.016f, Concave: 0.01f),
        new(8, "seven-blade", 0.306f, RimStyle.Spokes, 7, RimFinish.Gunmetal, RimPaint.Tagged, SpokeWidth: 0.03f, OuterWidth: 0.07f, Twist: 12f, Concave: 0.03f),
        new(9, "five-hole disc", 0.305f, RimStyle.Holes, 5, RimFinish.White, RimPaint.Tagged, Lip: RimFinish.Silver),
        new(10, "twisted six", 0.29f, RimStyle.Twin, 6, RimFinish.Bronze, RimPaint.Tagged, SpokeWidth: 0.028f, OuterWidth: 0.024f, Twist: 20f, Concave: 0.03f),
        new(11, "aero cover", 0.321f, RimStyle.Aero, 8, RimFinish.Silver, RimPaint.Tagged, Hub: RimFinish.Black),
        // stock rims of the ten cars, in garage order
        new(12, "wedge hypercar forged", 0.283f, RimStyle.Split, 5, RimFinish.Black, RimPaint.Fixed, RimRatio: 0.74f, SpokeWidth: 0.07f, OuterWidth: 0.03f, Concave: 0.04f, Lip: RimFinish.Black, Hub: RimFinish.Gold, CentreLock: true),
        new(13, "saloon ten-spoke", 0.271f, RimStyle.Twin, 5, RimFinish.Silver, RimPaint.Fixed, SpokeWidth: 0.032f, OuterWidth: 0.03f, Concave: 0.015f),
        new(14, "coupe five-spoke", 0.28f, RimStyle.Spokes, 5, RimFinish.Gunmetal, RimPaint.Fixed, RimRatio: 0.68f, SpokeWidth: 0.06f, OuterWidth: 0.05f),
        new(15, "mid-engine double five", 0.28f, RimStyle.Twin, 5, RimFinish.Gunmetal, RimPaint.Fixed, RimRatio: 0.72f, SpokeWidth: 0.035f, OuterWidth: 0.03f, Concave: 0.025f, Lip: RimFinish.Gunmetal),
        new(16, "muscle star", 0.28f, RimStyle.Spokes, 5, RimFinish.Chrome, RimPaint.Fixed, SpokeWidth: 0.09f, OuterWidth: 0.03f, Dish: 0.03f, LipWidth: 0.03f, Lip: RimFinish.Chrome, Hub: RimFinish.Black),
        new(17, "long-tail ten", 0.28f, RimStyle.Spokes, 10, RimFinish.Black, RimPaint.Fixed, RimRatio: 0.72f, SpokeWidth: 0.025f, OuterWidth: 0.025f, Concave: 0.02f, Lip: RimFinish.Black),
        new(18, "angular six", 0.28f, RimStyle.Spokes, 6, RimFinish.Black, RimPaint.Fixed, RimRatio: 0.72f, SpokeWidth: 0.02f, OuterWidth: 0.08f, Twist: 18f, Lip: RimFinish.Gold, Hub: RimFinish.Gold, CentreLock: true),
        new(19, "eighties star", 0.277f, RimStyle.Holes, 5, RimFinish.Silver, RimPaint.Fixed, RimRatio: 0.66f, Hub: RimFinish.Black, CentreLock: true),
        new(20, "limited turbine", 0.278f, RimStyle.Turbine, 12, RimFinish.Carbon, RimPaint.Fixed, RimRatio: 0.74f, SpokeWidth: 0.025f, OuterWidth: 0.06f, Twist: 30f, Lip: RimFinish.Black, Hub: RimFinish.Red, CentreLock: true),
        new(21, "wide hypercar blade", 0.294f, RimStyle.Spokes, 8, RimFinish.Silver, RimPaint.Fixed, RimRatio: 0.74f, SpokeWidth: 0.04f, OuterWidth: 0.06f, Twist: 8f, Concave: 0.03f, Lip: RimFinish.Gunmetal, Hub: RimFinish.Black, CentreLock: true),
    };

    public static RimDesign Get(int index) => All[Math.Clamp(index, 0, Count - 1)];
}
