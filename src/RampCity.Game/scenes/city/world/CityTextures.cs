/*
 * Builds the city's surface textures from noise, cosine ribs and filled rectangles, all with fixed
 * seeds. The first read of the shared instance, or a call to the warm-up, runs the private
 * constructor, which paints the pictures in parallel jobs and then joins the road ones into a
 * single texture. Most painters fill an RgbaImage pixel by pixel through a few colour helpers and
 * hand it to one finishing step that sets filter and wrap. Pattern periods divide the picture
 * sizes, so tiles meet without a break when repeated.
 */
using System.Runtime.CompilerServices;
using RampCity.Engine;
using RampCity.Engine.Procedural;
using NoiseGen = RampCity.Engine.Procedural.Noise;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Every picture the city is painted with, generated once per run (side by side on worker threads) and
/// shared by every build of the city: pictures never change after they are made, so materials of later
/// builds can point at the same ones.
/// </summary>
internal sealed class CityTextures
{
    /// <summary>
    /// ExecutionAndPublication lets one thread run the constructor while others wait for its
    /// result. If a painter throws, Lazy keeps that exception and rethrows it on every later
    /// access, so there is no second attempt within a run.
    /// </summary>
    static readonly Lazy<CityTextures> shared = new(() => new CityTextures(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Blocks the caller until painting is complete, whether a warm-up already started it or this
    /// read does.
    /// </summary>
    public static CityTextures Shared => shared.Value;

    /// <summary>Starts painting on worker threads so the pictures are ready when the materials ask.</summary>
    public static Task Warm() => Task.Run(() => _ = shared.Value);

    /// <summary>Every road picture side by side (see <see cref="RoadPaints"/>): one material draws all roads.</summary>
    public Texture2D Roads = null!;
    /// <summary>
    /// The null! only quiets the nullable check here and below: the constructor assigns each field
    /// before Lazy hands the instance out. A field added here needs its own job in the constructor,
    /// or readers get null.
    /// </summary>
    public Texture2D Paving = null!, Concrete = null!, Grass = null!;
    public Texture2D Dirt = null!, Sand = null!, Water = null!, Roof = null!, Office = null!, Apartment = null!, Brick = null!;
    public Texture2D Glass = null!, House = null!, Industrial = null!, Corrugated = null!, Ramp = null!, SpeedArrows = null!;
    public Texture2D Checker = null!, Banner = null!, Foliage = null!, Hazard = null!;

    /// <summary>
    /// Seeds are constants, so the noise patterns do not depend on the order in which jobs happen
    /// to run.
    /// </summary>
    CityTextures()
    {
        // One slot per road paint, indexed by the enum value. Jobs write different slots, so the
        // array needs no lock.
        var roads = new RgbaImage[RoadPaints.Count];
        // Invoke returns only when every job has ended, and gathers their exceptions into an
        // AggregateException. Jobs may run in any order or at once, so none may read a field or
        // slot that another one fills.
        Parallel.Invoke(
            () => roads[(int)RoadPaint.Street] = TextureGen.Road(RoadPaints.Width(RoadPaint.Street), RoadPaints.Height, 11, RoadMarking.Lanes, 2).Image,
            () => roads[(int)RoadPaint.Avenue] = TextureGen.Road(RoadPaints.Width(RoadPaint.Avenue), RoadPaints.Height, 12, RoadMarking.Lanes, 4).Image,
            () => roads[(int)RoadPaint.Roundabout] = TextureGen.Road(RoadPaints.Width(RoadPaint.Roundabout), RoadPaints.Height, 13, RoadMarking.Lanes, 1).Image,
            () => roads[(int)RoadPaint.Asphalt] = TextureGen.Asphalt(RoadPaints.Width(RoadPaint.Asphalt), RoadPaints.Height, 14).Image,
            () => roads[(int)RoadPaint.Crossing] = TextureGen.Road(RoadPaints.Width(RoadPaint.Crossing), RoadPaints.Height, 15, RoadMarking.Crossing).Image,
            () => roads[(int)RoadPaint.Runway] = RunwayPicture(false),
            () => roads[(int)RoadPaint.RunwayEnd] = RunwayPicture(true),
            () => roads[(int)RoadPaint.Taxiway] = TaxiwayPicture(),
            () => Paving = PavingPicture(),
            () => Concrete = NoisePicture("concrete", 128, 31, 6, new Color(0.62f, 0.61f, 0.58f), new Color(0.78f, 0.77f, 0.74f), speckle: 0.06f),
            () => Grass = GrassPicture(),
            () => Dirt = NoisePicture("dirt", 128, 33, 5, new Color(0.42f, 0.34f, 0.24f), new Color(0.6f, 0.5f, 0.36f), speckle: 0.12f),
            () => Sand = NoisePicture("sea bed", 128, 34, 4, new Color(0.55f, 0.5f, 0.38f), new Color(0.7f, 0.64f, 0.48f), speckle: 0.08f),
            () => Water = WaterPicture(),
            () => Roof = NoisePicture("roof gravel", 128, 36, 8, new Color(0.4f, 0.4f, 0.41f), new Color(0.58f, 0.57f, 0.55f), speckle: 0.2f),
            () => Office = Named(TextureGen.Windows(256, 256, 41, FacadeStyle.Office, 4, 4, 0.12f), "office front"),
            () => Apartment = Named(TextureGen.Windows(256, 256, 42, FacadeStyle.Apartment, 4, 4, 0.14f), "apartment front"),
            () => Brick = Named(TextureGen.Windows(256, 256, 43, FacadeStyle.Brick, 4, 4, 0.12f), "brick front"),
            () => Glass = Named(TextureGen.Windows(256, 256, 44, FacadeStyle.GlassTower, 4, 4, 0.06f), "glass front"),
            () => House = Named(TextureGen.Windows(128, 128, 45, FacadeStyle.Apartment, 2, 2, 0.12f), "house front"),
            () => Industrial = IndustrialPicture(),
            () => Corrugated = CorrugatedPicture(),
            () => Ramp = RampPicture(),
            () => SpeedArrows = ArrowsPicture(),
            () => Checker = Named(TextureGen.Checker(64, 64, 8, 8, new Color(0.08f, 0.08f, 0.09f), new Color(0.96f, 0.96f, 0.96f)), "chequered flag"),
            () => Banner = BannerPicture(),
            () => Foliage = NoisePicture("foliage", 64, 51, 4, new Color(0.72f, 0.78f, 0.66f), new Color(1f, 1f, 1f), speckle: 0.25f),
            () => Hazard = HazardPicture());
        // Has to stay after the Invoke, since joining reads the slots the jobs have just filled.
        Roads = Finish(RoadPaints.Join(roads), "city roads");
    }

    /// <summary>
    /// Renames the texture in place and returns the same object, so filter and wrap stay as
    /// TextureGen set them.
    /// </summary>
    static Texture2D Named(Texture2D t, string name)
    {
        t.Name = name;
        return t;
    }

    /// <summary>
    /// Repeat wrap is what lets the painters' edge-matched patterns tile beyond one picture.
    /// </summary>
    static Texture2D Finish(RgbaImage img, string name) =>
        new(img, name) { Filter = TextureFilter.Trilinear, Wrap = TextureWrap.Repeat };

    /// <summary>
    /// i is a byte offset, four times the pixel index, in R, G, B, A order. Alpha is written as 255
    /// whatever c.A holds, so these pictures are opaque.
    /// </summary>
    static void Put(byte[] p, int i, Color c)
    {
        p[i] = Byte(c.R);
        p[i + 1] = Byte(c.G);
        p[i + 2] = Byte(c.B);
        p[i + 3] = 255;
    }

    /// <summary>
    /// Clamping first keeps the cast from overflowing, and the added half rounds to nearest: 0.5
    /// gives 127.5 + 0.5 = 128, and 1 gives 255.5, cut to 255.
    /// </summary>
    static byte Byte(float v) => (byte)(Mathx.Clamp01(v) * 255f + 0.5f);

    /// <summary>
    /// The result may go above 1; Byte clamps it when the pixel is stored.
    /// </summary>
    static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Seamless mottled noise between two tones with a sprinkle of single-pixel grain.</summary>
    static Texture2D NoisePicture(string name, int size, int seed, int cells, Color a, Color b, float speckle)
    {
        var img = new RgbaImage(size, size);
        PaintNoise(img, seed, cells, a, b, speckle);
        return Finish(img, name);
    }

    /// <summary>
    /// AggressiveOptimization has the JIT compile fully on the first call instead of starting in a
    /// quick, slow-running tier, which suits long pixel loops called only a few times.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void PaintNoise(RgbaImage img, int seed, int cells, Color a, Color b, float speckle)
    {
        var p = img.Pixels;
        int w = img.Width, h = img.Height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The cast to float avoids integer division. Coordinates run from 0 to just under
                // cells, and the same count is passed on so the noise can close at the edges: 128
                // pixels with 4 cells gives 32 pixels per cell.
                float n = NoiseGen.Fractal((float)x * cells / w, (float)y * cells / h, cells, 3, seed);
                // Centred on zero, so grain brightens as much as it darkens: with a Value from 0
                // to 1, a speckle of 0.2 scales the tone by 0.9 to 1.1. The shifted seed keeps
                // grain apart from the mottling.
                float g = (NoiseGen.Value(x, y, seed + 3) - 0.5f) * speckle;
                Put(p, (y * w + x) * 4, Scale(Color.Lerp(a, b, n), 1f + g));
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture2D GrassPicture()
    {
        var img = new RgbaImage(128, 128);
        // Fills every pixel first; the loop below reads these bytes back and only adds to them.
        PaintNoise(img, 32, 5, new Color(0.36f, 0.5f, 0.22f), new Color(0.52f, 0.64f, 0.3f), 0.22f);
        // clover and dry patches
        var p = img.Pixels;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dry = NoiseGen.Fractal(x / 32f, y / 32f, 4, 2, 77);
                if (dry > 0.68f)
                {
                    int i = (y * 128 + x) * 4;
                    // Starts at 0 on the threshold, so patches fade in without a hard rim. A dry
                    // value of 0.78 gives k = 0.22, adding about 9 to red and 4 to green; blue
                    // stays, which shifts the grass towards yellow.
                    float k = (dry - 0.68f) * 2.2f;
                    p[i] = (byte)Math.Min(255, p[i] + 40 * k);
                    p[i + 1] = (byte)Math.Min(255, p[i + 1] + 18 * k);
                }
            }
        return Finish(img, "grass");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture2D WaterPicture()
    {
        var img = new RgbaImage(128, 128);
        var p = img.Pixels;
        var deep = new Color(0.08f, 0.26f, 0.36f);
        var crest = new Color(0.3f, 0.55f, 0.62f);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // long swells crossed by finer ripples
                float swell = NoiseGen.Fractal(x / 32f, y / 12.8f, 4, 10, 3, 61);
                // The divisors fit the counts passed: 128 / 8 = 16 cells each way here, and 4 by
                // 10 for the swell, whose cells are therefore wider than tall.
                float ripple = NoiseGen.Fractal(x / 8f, y / 8f, 16, 16, 2, 62);
                // The clamp catches sums below zero, where both noises are low. Squaring t in the
                // blend holds mid values near the deep tone: 0.5 and 0.5 give t = 0.35, a blend of
                // only 0.12.
                float t = Mathx.Clamp01(swell * 0.75f + ripple * 0.45f - 0.25f);
                Put(p, (y * 128 + x) * 4, Color.Lerp(deep, crest, t * t));
            }
        return Finish(img, "water");
    }

    /// <summary>Square concrete slabs with dark joints (sidewalks, plazas).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture2D PavingPicture()
    {
        var img = new RgbaImage(128, 128);
        PaintNoise(img, 35, 4, new Color(0.66f, 0.65f, 0.62f), new Color(0.8f, 0.79f, 0.76f), 0.08f);
        var p = img.Pixels;
        // Must divide 128, or the slab at the edge would be cut short where the picture repeats.
        const int slab = 32;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                int i = (y * 128 + x) * 4;
                int sx = x / slab, sy = y / slab;
                // Noise is read at the slab's index, not the pixel's, so a whole slab shares one
                // brightness, 0.94 to 1.04 for a Value from 0 to 1.
                float k = 0.94f + NoiseGen.Value(sx, sy, 9) * 0.1f;
                // Only the first two columns and rows of a slab are joint; the next slab, or the
                // next repeat, closes the other sides. The joint replaces the slab's tone, so
                // joints darken by the same factor everywhere.
                if (x % slab < 2 || y % slab < 2) k = 0.62f;
                // k can exceed 1, so the product is capped before the cast to byte.
                p[i] = (byte)Math.Min(255f, p[i] * k);
                p[i + 1] = (byte)Math.Min(255f, p[i + 1] * k);
                p[i + 2] = (byte)Math.Min(255f, p[i + 2] * k);
            }
        return Finish(img, "paving");
    }

    /// <summary>The runway: u across its 45 m, v along it. Edge lines, a dashed centre line; the end piece carries the threshold bars.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static RgbaImage RunwayPicture(bool threshold)
    {
        // Both variants take the Runway width, the threshold piece included.
        int w = RoadPaints.Width(RoadPaint.Runway), h = RoadPaints.Height;
        var img = TextureGen.Asphalt(w, h, threshold ? 21 : 22, new Color(0.2f, 0.2f, 0.21f)).Image;
        var white = new Color(0.92f, 0.92f, 0.9f);
        // Edge lines run the full height so they continue unbroken from one repeat to the next.
        ImagePaint.Fill(img, 6, 0, 10, h, white);
        ImagePaint.Fill(img, w - 10, 0, w - 6, h, white);
        // The plain piece gets one dash from h/6 to 5h/6 instead; repeated along v, that leaves
        // gaps of a third of the height.
        if (threshold)
        {
            // piano keys: eight bars either side of the centre
            for (int k = 0; k < 8; k++)
            {
                // Bars are 8 wide with gaps of 5, starting at 16, 29 and so on up to 107, and
                // mirrored from the right edge. The last ends at 115, so the two groups stay apart
                // only while w is above 230.
                int x0 = 16 + k * 13;
                ImagePaint.Fill(img, x0, 20, x0 + 8, h - 20, white);
                ImagePaint.Fill(img, w - x0 - 8, 20, w - x0, h - 20, white);
            }
        }
        else ImagePaint.Fill(img, w / 2 - 2, h / 6, w / 2 + 2, h * 5 / 6, white);
        return img;
    }

    static RgbaImage TaxiwayPicture()
    {
        int w = RoadPaints.Width(RoadPaint.Taxiway), h = RoadPaints.Height;
        var img = TextureGen.Asphalt(w, h, 23, new Color(0.25f, 0.25f, 0.26f)).Image;
        var yellow = new Color(0.95f, 0.75f, 0.15f);
        // The three lines span the full height, so they join up when the picture repeats along v.
        ImagePaint.Fill(img, w / 2 - 2, 0, w / 2 + 2, h, yellow);
        ImagePaint.Fill(img, 4, 0, 6, h, yellow);
        ImagePaint.Fill(img, w - 6, 0, w - 4, h, yellow);
        return img;
    }

    /// <summary>Factory walls: corrugated cladding with a band of high strip windows (four panels across).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture2D IndustrialPicture()
    {
        var img = new RgbaImage(256, 128);
        var p = img.Pixels;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 256; x++)
            {
                // One rib every 8 pixels, 32 across the picture: brightness is 1 at x = 0 and
                // falls to 0.72 at x = 4.
                float rib = 0.86f + 0.14f * MathF.Cos(x * MathF.Tau / 8f);
                float grime = 0.9f + NoiseGen.Fractal(x / 32f, y / 32f, 8, 4, 2, 71) * 0.16f + y / 128f * 0.06f;
                Put(p, (y * 256 + x) * 4, Scale(new Color(0.9f, 0.9f, 0.9f), rib * grime));
            }
        var frame = new Color(0.22f, 0.24f, 0.26f);
        for (int k = 0; k < 4; k++)
        {
            // Each 64-pixel panel holds a frame 52 wide, leaving 12 pixels of cladding between
            // neighbours.
            int x0 = k * 64 + 6, x1 = k * 64 + 58;
            ImagePaint.Fill(img, x0, 14, x1, 40, frame);
            // The glass is inset by 2 pixels on each side, so the frame filled just before remains
            // visible as a border.
            for (int y = 16; y < 38; y++)
                for (int x = x0 + 2; x < x1 - 2; x++)
                {
                    // Runs from 0 on the first glass row to 21/22 on the last, blending from the
                    // light tone to the dark one.
                    float t = (y - 16) / 22f;
                    Put(p, (y * 256 + x) * 4, Color.Lerp(new Color(0.5f, 0.62f, 0.7f), new Color(0.18f, 0.24f, 0.3f), t));
                }
            // Bars come after the glass, which would otherwise paint over them. A step of 13 is 2
            // pixels of bar and 11 of glass.
            for (int m = x0 + 12; m < x1; m += 13) ImagePaint.Fill(img, m, 14, m + 2, 40, frame);
        }
        // a dark plinth
        ImagePaint.Fill(img, 0, 118, 256, 128, new Color(0.35f, 0.35f, 0.36f));
        return Finish(img, "industrial wall");
    }

    /// <summary>Light corrugated metal, tinted per object by its vertex colour (containers, roofs, sheds).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture2D CorrugatedPicture()
    {
        var img = new RgbaImage(64, 64);
        var p = img.Pixels;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Eight ribs across 64 pixels, from 1 down to 0.64. Scaling white keeps the result
                // a neutral grey, so a tint multiplied over it keeps its hue.
                float rib = 0.82f + 0.18f * MathF.Cos(x * MathF.Tau / 8f);
                float n = 0.92f + NoiseGen.Fractal(x / 16f, y / 16f, 4, 4, 2, 81) * 0.12f;
                Put(p, (y * 64 + x) * 4, Scale(Color.White, rib * n));
            }
        return Finish(img, "corrugated metal");
    }

    /// <summary>Stunt ramps: a bright deck with white chevrons pointing up the ramp (v runs up it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture2D RampPicture()
    {
        var img = new RgbaImage(128, 128);
        var p = img.Pixels;
        var deck = new Color(0.98f, 0.52f, 0.1f);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float n = 0.92f + NoiseGen.Fractal(x / 16f, y / 16f, 8, 8, 2, 91) * 0.12f;
                // rows run top (v = 1) to bottom; a chevron's tip points to the top of the picture
                float cx = MathF.Abs(x - 64f) / 64f;
                // Adding cx shifts the stripe with distance from the centre, bending it into a V.
                // At x = 64 it covers rows 64 to 79; at x = 96, where cx is 0.5, rows 44 to 59.
                // The period of 64 fits twice in 128 rows.
                float band = (y + cx * 40f) % 64f;
                bool stripe = band < 16f && cx < 0.8f;
                var c = stripe ? new Color(0.97f, 0.96f, 0.92f) : deck;
                // Comes after the stripe choice so the six-pixel borders win over deck and chevron
                // alike.
                if (x < 6 || x > 121) c = new Color(0.15f, 0.15f, 0.16f);
                Put(p, (y * 128 + x) * 4, Scale(c, n));
            }
        return Finish(img, "stunt ramp");
    }

    /// <summary>Speed-up strips: glowing cyan arrows on a dark pad (the material adds emission).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture2D ArrowsPicture()
    {
        var img = new RgbaImage(64, 64);
        var p = img.Pixels;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float cx = MathF.Abs(x - 32f) / 32f;
                // The same folding as on the ramp with a period of 32, so two arrows fit in 64
                // rows: rows 32 to 41 at the centre, 21 to 30 at x = 48.
                float band = (y + cx * 22f) % 32f;
                bool arrow = band < 10f && cx < 0.85f;
                Put(p, (y * 64 + x) * 4, arrow ? new Color(0.45f, 1f, 0.95f) : new Color(0.08f, 0.12f, 0.16f));
            }
        return Finish(img, "speed arrows");
    }

    static Texture2D BannerPicture()
    {
        // Text already returns a texture, so only name and wrap are set and its filter is left as
        // it came.
        var text = TextureGen.Text("RAMPCITY  RACING", 2, new Color(1f, 1f, 1f), new Color(0.82f, 0.08f, 0.12f), 3, shadow: true);
        text.Name = "race banner";
        text.Wrap = TextureWrap.Repeat;
        return text;
    }

    /// <summary>Black and yellow warning stripes (barrier ends, the elevator doors, the kerbs of the arena).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture2D HazardPicture()
    {
        var img = new RgbaImage(64, 64);
        var p = img.Pixels;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // x + y is constant along a diagonal, and each run of 16 flips the colour: a sum
                // of 10 is yellow, 20 is dark. Moving 64 pixels passes four stripes, an even
                // number, so the pattern meets itself at both edges.
                bool yellow = ((x + y) / 16 & 1) == 0;
                Put(p, (y * 64 + x) * 4, yellow ? new Color(0.98f, 0.78f, 0.1f) : new Color(0.1f, 0.1f, 0.11f));
            }
        return Finish(img, "hazard stripes");
    }
}
