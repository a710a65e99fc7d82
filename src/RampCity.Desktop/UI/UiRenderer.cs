using System.Numerics;
using Raylib_cs;
using RampCity.Engine;
using ERect = RampCity.Engine.Rect;

namespace RampCity.Desktop;

/// <summary>
/// Draws every canvas of the user interface over the 3D picture, in canvas order: the engine lays the
/// interface out into a list of quads and glyph runs; this sends them to the GPU with their textures,
/// scissor clips and vertex colours (gradients and alpha included). Letters are drawn from a font atlas of
/// the size they appear at, on whole pixels, so text stays crisp at every window size.
/// </summary>
static class UiRenderer
{
    static UiFonts? fonts;
    static UiTextures? textures;

    /// <summary>
    /// Gives the GPU texture a camera renders into (filled in by the 3D renderer); null or an empty texture
    /// shows a placeholder. Render textures are drawn with their rows flipped, as GPU render targets store them.
    /// </summary>
    public static Func<Engine.RenderTexture, Raylib_cs.Texture2D?>? ResolveRenderTexture { get; set; }

    /// <summary>Called once per frame after the world and its post effects have been drawn.</summary>
    public static void Draw(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var list = UiDrawList.Build(screenWidth, screenHeight);
        if (list.CommandCount == 0) return;
        fonts ??= new UiFonts();
        textures ??= new UiTextures();
        fonts.BeginFrame();
        textures.BeginFrame();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        bool clipped = false;
        ERect clip = default;
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.Clipped != clipped || (cmd.Clipped && cmd.Clip != clip))
            {
                if (clipped) Raylib.EndScissorMode();
                clipped = cmd.Clipped;
                clip = cmd.Clip;
                if (clipped)
                {
                    int x0 = (int)MathF.Floor(clip.X), y0 = (int)MathF.Floor(clip.Y);
                    int x1 = (int)MathF.Ceiling(clip.XMax), y1 = (int)MathF.Ceiling(clip.YMax);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                }
            }
            if (cmd.Kind == UiCommandKind.Quads) DrawQuads(list, cmd);
            else DrawText(list, cmd);
        }
        if (clipped) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    const int Chunk = 4 * 1024;

    // Raylib's batch keeps a texture per draw only across draws of one mode, and its textured drawing is
    // quads: the engine's list is quads already.
    static void DrawQuads(UiDrawList list, in UiCommand cmd)
    {
        uint id = textures!.Resolve(cmd.Texture, out bool flipV);
        var verts = list.Vertices.Slice(cmd.First, cmd.Count);
        for (int start = 0; start + 3 < verts.Length; start += Chunk)
        {
            var part = verts.Slice(start, Math.Min(Chunk, verts.Length - start));
            Rlgl.CheckRenderBatchLimit(part.Length);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.SetTexture(id);
            foreach (ref readonly var v in part) Vertex(v, flipV);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    static void Vertex(in UiVertex v, bool flipV)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    static unsafe void DrawText(UiDrawList list, in UiCommand cmd)
    {
        var m = cmd.Transform;
        float scale = new Vector2(m.M21, m.M22).Length(); // screen pixels per unit, vertically
        float em = cmd.FontSize * scale;
        if (!(em >= 1f) || !float.IsFinite(em)) return;
        // At rest (drawn at the canvas's own scale, not turned) a face of exactly this size on whole pixels;
        // text being scaled, turned or seen in the world takes the nearest of a few kept sizes, scaled.
        float rest = cmd.FontSize * cmd.CanvasScale;
        bool upright = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0f && m.M22 < 0f;
        bool atRest = upright && rest > 0f && MathF.Abs(em / rest - 1f) < 0.02f;
        var face = atRest ? fonts!.Exact(cmd.Bold, em) : fonts!.Near(cmd.Bold, em);
        var font = face.Font;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        float k = em / face.EmPixels; // screen pixels per atlas pixel
        bool crisp = upright && MathF.Abs(k - 1f) < 0.06f;
        // Units of the run per atlas pixel, for the general (turned or scaled) case.
        float u = cmd.FontSize / face.EmPixels;

        var glyphs = list.Glyphs.Slice(cmd.First, cmd.Count);
        for (int start = 0; start < glyphs.Length; start += 512)
        {
            var part = glyphs.Slice(start, Math.Min(512, glyphs.Length - start));
            Rlgl.CheckRenderBatchLimit(part.Length * 4);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.SetTexture(font.Texture.Id);
            foreach (ref readonly var g in part)
            {
                int index = face.IndexOf(g.Codepoint);
                if (index < 0) continue;
                var rec = font.Recs[index];
                var info = font.Glyphs[index];
                if (rec.Width <= 0f || rec.Height <= 0f) continue;
                float su0 = (rec.X - pad) / texW, sv0 = (rec.Y - pad) / texH;
                float su1 = (rec.X + rec.Width + pad) / texW, sv1 = (rec.Y + rec.Height + pad) / texH;
                Vector2 a, b, c, d; // top-left, top-right, bottom-right, bottom-left on screen
                if (crisp)
                {
                    var p = Vector2.Transform(g.Pen, m);
                    float x0 = MathF.Round(p.X) + info.OffsetX - pad;
                    float y0 = MathF.Round(p.Y) - face.AscentPixels + info.OffsetY - pad;
                    float x1 = x0 + rec.Width + 2f * pad, y1 = y0 + rec.Height + 2f * pad;
                    a = new Vector2(x0, y0); b = new Vector2(x1, y0); c = new Vector2(x1, y1); d = new Vector2(x0, y1);
                }
                else
                {
                    float gx0 = (info.OffsetX - pad) * u;
                    float gy0 = (face.AscentPixels - info.OffsetY + pad) * u; // above the baseline
                    float gx1 = gx0 + (rec.Width + 2f * pad) * u;
                    float gy1 = gy0 - (rec.Height + 2f * pad) * u;
                    a = Vector2.Transform(g.Pen + new Vector2(gx0, gy0), m);
                    b = Vector2.Transform(g.Pen + new Vector2(gx1, gy0), m);
                    c = Vector2.Transform(g.Pen + new Vector2(gx1, gy1), m);
                    d = Vector2.Transform(g.Pen + new Vector2(gx0, gy1), m);
                }
                var col = g.Color;
                Vertex(a, su0, sv0, col); Vertex(d, su0, sv1, col); Vertex(c, su1, sv1, col); Vertex(b, su1, sv0, col);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, float u, float v, Rgba32 c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
