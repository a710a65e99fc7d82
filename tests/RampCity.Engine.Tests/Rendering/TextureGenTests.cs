/*
 * Checks generated pictures by reading their pixels: repeatability, seams, lit windows, road
 * paint, sign text and size limits. Make turns a kind name into a small picture, and Seeded
 * supplies those names to the repeatability test. Lum and Step reduce pixels to brightness values,
 * so that the tests can compare against thresholds instead of stored images. Pixels lie row by row
 * with four bytes each, red first, so a pixel starts at (y * width + x) * 4.
 */
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Engine.Tests.Rendering;

public class TextureGenTests
{
    public static TheoryData<string> Seeded() => new() { "noise", "asphalt", "road", "office", "apartment", "brick", "glass" };

    /// <summary>
    /// The last arm catches every name not listed above it. "glass" arrives there, and so would a
    /// misspelt name, without an error.
    /// </summary>
    static Texture2D Make(string kind, int seed) => kind switch
    {
        "noise" => TextureGen.Noise(64, 64, seed, 4, Color.Black, Color.White),
        "asphalt" => TextureGen.Asphalt(64, 64, seed),
        "road" => TextureGen.Road(64, 128, seed, RoadMarking.Lanes, 2),
        "office" => TextureGen.Windows(128, 128, seed, FacadeStyle.Office, 4, 4),
        "apartment" => TextureGen.Windows(128, 128, seed, FacadeStyle.Apartment, 4, 4),
        "brick" => TextureGen.Windows(128, 128, seed, FacadeStyle.Brick, 4, 4),
        _ => TextureGen.Windows(128, 128, seed, FacadeStyle.GlassTower, 4, 4),
    };

    [Theory]
    [MemberData(nameof(Seeded))]
    public void Seeded_generators_repeat_for_a_seed_and_change_with_it(string kind)
    {
        // The generators take their own seed, so the seed of the shared Rand is noted here and
        // must be the same afterwards.
        int before = Rand.CurrentSeed;
        var a = Make(kind, 7);
        var b = Make(kind, 7);
        var c = Make(kind, 8);
        Assert.Equal(a.Image.Pixels, b.Image.Pixels);
        Assert.NotEqual(a.Image.Pixels, c.Image.Pixels);
        Assert.True(a.Image.LuminanceVariance() > 1, "a generated picture is not flat");
        Assert.Equal(before, Rand.CurrentSeed);
    }

    /// <summary>Mean luminance step between two pixel rows (or columns).</summary>
    static double Step(RgbaImage img, bool rows, int i, int j)
    {
        double sum = 0;
        // Comparing two rows walks along the width, and comparing two columns walks along the
        // height.
        int n = rows ? img.Width : img.Height;
        for (int k = 0; k < n; k++)
        {
            // For rows, i and j are y values and k runs over x. For columns the roles are swapped.
            var (x1, y1, x2, y2) = rows ? (k, i, k, j) : (i, k, j, k);
            sum += Math.Abs(Lum(img, x1, y1) - Lum(img, x2, y2));
        }
        // Dividing by the number of pairs keeps the result on the 0 to 255 scale whatever the
        // picture size.
        return sum / n;
    }

    static double Lum(RgbaImage img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        // The weights add up to 1, so white gives 255 and black 0. Alpha is ignored.
        return 0.299 * img.Pixels[i] + 0.587 * img.Pixels[i + 1] + 0.114 * img.Pixels[i + 2];
    }

    [Theory]
    [InlineData("noise")]
    [InlineData("asphalt")]
    public void Repeating_pictures_have_no_seam(string kind)
    {
        var img = Make(kind, 3).Image;
        // across the wrap the picture changes no more than between two neighbouring rows inside it
        double inside = (Step(img, true, 10, 11) + Step(img, true, 30, 31) + Step(img, true, 50, 51)) / 3;
        // Compares row 63 with row 0. With an inner step of 5 the limit is 12, and the extra 2
        // leaves room when the picture is so smooth that the inner step is close to 0.
        Assert.True(Step(img, true, img.Height - 1, 0) < inside * 2 + 2, "seam between the last and first row");
        double insideCols = (Step(img, false, 10, 11) + Step(img, false, 30, 31) + Step(img, false, 50, 51)) / 3;
        Assert.True(Step(img, false, img.Width - 1, 0) < insideCols * 2 + 2, "seam between the last and first column");
    }

    [Fact]
    public void Facade_lights_about_the_asked_share_of_windows()
    {
        int lit = 0, total = 0;
        for (int seed = 0; seed < 20; seed++)
        {
            // 160 pixels over 4 floors and 4 columns make cells of 40 pixels, hence the centre at
            // 20 within each cell.
            var img = TextureGen.Windows(160, 160, seed, FacadeStyle.GlassTower, 4, 4, 0.3f).Image;
            for (int f = 0; f < 4; f++)
                for (int c = 0; c < 4; c++)
                {
                    // the centre of each window: lit panes are warm (red well above blue)
                    int i = ((f * 40 + 20) * img.Width + c * 40 + 20) * 4;
                    if (img.Pixels[i] > img.Pixels[i + 2] + 60) lit++;
                    total++;
                }
        }
        // 20 seeds with 16 windows each give 320 samples. A share of 0.3 expects about 96 lit, and
        // the range accepts 64 to 128, so chance has room but a wrong share does not.
        Assert.InRange(lit / (double)total, 0.2, 0.4);
        // Shares of 0 and 1 take chance out, so one seed is enough. Cells are 32 pixels here, and
        // (10, 16) lies in the first one at half its height.
        var dark = TextureGen.Windows(64, 64, 1, FacadeStyle.Office, 2, 2, 0f).Image;
        var bright = TextureGen.Windows(64, 64, 1, FacadeStyle.Office, 2, 2, 1f).Image;
        Assert.True(Lum(bright, 10, 16) > Lum(dark, 10, 16) + 60);
    }

    [Fact]
    public void Road_paints_its_lines_where_the_lanes_meet()
    {
        var lanes = TextureGen.Road(128, 128, 1, RoadMarking.Lanes, 2).Image;
        int centre = (64 * 128 + 61) * 4; // left stroke of the double centre line (2 px wide, 2 px off the middle)
        // Yellow shows as strong red with weak blue. White paint would pass the first half and
        // fail the second.
        Assert.True(lanes.Pixels[centre] > 180 && lanes.Pixels[centre + 2] < 120, "yellow centre line");
        Assert.True(Lum(lanes, 32, 64) < 90, "bare asphalt between the lines");
        var plain = TextureGen.Road(128, 128, 1, RoadMarking.Plain).Image;
        // The same spot that carried paint above must be dark on a plain road.
        Assert.True(Lum(plain, 61, 64) < 90);
        var crossing = TextureGen.Road(128, 128, 1, RoadMarking.Crossing).Image;
        int bright = 0;
        for (int x = 0; x < 128; x++) if (Lum(crossing, x, 64) > 160) bright++;
        // Of 128 pixels across the road between 40 and 90 must be bright, which demands both
        // stripes and gaps: solid paint would give 128 and bare asphalt 0.
        Assert.InRange(bright, 40, 90);
    }

    [Fact]
    public void Text_draws_the_font_glyphs_at_scale_and_sizes_the_sign()
    {
        // A glyph is 5 by 7 cells, so scale 2 gives 10 by 14.
        Assert.Equal((5 * 2, 7 * 2), PixelFont.Measure("I", 2));
        // The longest line sets the width: 3 letters at 6 cells less the last gap make 17. Two
        // lines at 9 cells less the last gap of 2 make 16.
        Assert.Equal(((6 * 3 - 1) * 1, 9 * 2 - 2), PixelFont.Measure("abc\nde", 1));
        var tex = TextureGen.Text("T", 3, Color.White, Color.Black, padding: 1, shadow: false);
        // The padding scales too: 1 cell at scale 3 adds 3 pixels on each side, giving 21 by 27.
        Assert.Equal((5 * 3 + 6, 7 * 3 + 6), (tex.Width, tex.Height));
        for (int row = 0; row < 7; row++)
            for (int col = 0; col < 5; col++)
            {
                bool ink = PixelFont.Ink('T', col, row);
                // Skips the 3 pixels of padding and takes the middle pixel of each 3 by 3 block.
                var px = tex.GetPixel(3 + col * 3 + 1, 3 + row * 3 + 1);
                Assert.Equal(ink ? 1f : 0f, px.R);
            }
        // The loop compares the picture with the font's own table, so this pins a known letter
        // shape independently of the drawing code.
        Assert.True(PixelFont.Ink('T', 2, 6) && !PixelFont.Ink('T', 0, 6), "the stem of a T is in the middle");
        // unknown characters draw as a question mark; no character draws outside the picture
        var odd = TextureGen.Text("\u00e9", 1, Color.White, Color.Black, 0, false);
        var q = TextureGen.Text("?", 1, Color.White, Color.Black, 0, false);
        Assert.Equal(q.Image.Pixels, odd.Image.Pixels);
        // The text starts outside the picture and, at 68 pixels wide, runs far past its 5. The
        // check is that drawing returns without throwing.
        PixelFont.Draw(q.Image, -3, -3, "WWW", 4, Color.White);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 3)]
    [InlineData(100000, 2)]
    public void Silly_sizes_give_a_small_valid_picture(int w, int h)
    {
        // The third and fourth arguments are not positive either, so they must not lead to a
        // division by zero.
        var t = TextureGen.Checker(w, h, 0, -1, Color.White, Color.Black);
        Assert.InRange(t.Width, 1, 4096);
        Assert.InRange(t.Height, 1, 4096);
        // The buffer must match the size the texture reports after limiting, at four bytes a
        // pixel.
        Assert.Equal(t.Width * t.Height * 4, t.Image.Pixels.Length);
    }
}
