using System.Numerics;
using Raylib_cs;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.Desktop.Rendering;

/// <summary>Text as textured quads in world space, glyph by glyph from a raylib font atlas.</summary>
internal static unsafe class WorldText
{
    /// <summary>
    /// Draws <paramref name="text"/> with lines <paramref name="lineHeight"/> metres tall, laid out along
    /// <paramref name="right"/> and <paramref name="up"/> (world axes scaled by the object's scale), vertically centred on
    /// <paramref name="origin"/>.
    /// </summary>
    public static void Draw(Font font, string text, float lineHeight, TextAlignment alignment, Vector3 origin, Vector3 right, Vector3 up, Color color)
    {
        var lines = text.Split('\n');
        var metresPerPixel = lineHeight / font.BaseSize;
        var spacing = 1f;
        var top = lines.Length * lineHeight * 0.5f;
        Rlgl.SetTexture(font.Texture.Id);
        for (var li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            var width = Measure(font, line, spacing);
            var pen = alignment switch
            {
                TextAlignment.Center => -width * 0.5f,
                TextAlignment.Right => -width,
                _ => 0f,
            };
            var lineTop = top - li * lineHeight;
            foreach (var rune in line.EnumerateRunes())
            {
                var index = Raylib.GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (rune.Value != ' ')
                {
                    var pad = font.GlyphPadding;
                    var x0 = (pen + glyph.OffsetX - pad) * metresPerPixel;
                    var y0 = lineTop - (glyph.OffsetY - pad) * metresPerPixel;
                    var w = (rec.Width + 2 * pad) * metresPerPixel;
                    var h = (rec.Height + 2 * pad) * metresPerPixel;
                    var tx0 = (rec.X - pad) / font.Texture.Width;
                    var ty0 = (rec.Y - pad) / font.Texture.Height;
                    var tx1 = (rec.X + rec.Width + pad) / font.Texture.Width;
                    var ty1 = (rec.Y + rec.Height + pad) / font.Texture.Height;
                    var a = origin + right * x0 + up * y0;
                    var b = origin + right * x0 + up * (y0 - h);
                    var c = origin + right * (x0 + w) + up * (y0 - h);
                    var d = origin + right * (x0 + w) + up * y0;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(font.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    Rlgl.TexCoord2f(tx0, ty0);
                    Rlgl.Vertex3f(a.X, a.Y, a.Z);
                    Rlgl.TexCoord2f(tx0, ty1);
                    Rlgl.Vertex3f(b.X, b.Y, b.Z);
                    Rlgl.TexCoord2f(tx1, ty1);
                    Rlgl.Vertex3f(c.X, c.Y, c.Z);
                    Rlgl.TexCoord2f(tx1, ty0);
                    Rlgl.Vertex3f(d.X, d.Y, d.Z);
                    Rlgl.End();
                }

                pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) + spacing;
            }
        }

        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws the plate behind a text block laid out as <see cref="Draw"/> lays it out: the block's widest line by its
    /// lines, grown by <paramref name="padding"/> line heights on each side, moved <paramref name="back"/> (a world
    /// offset away from the viewer) so the glyphs stay in front of it.
    /// </summary>
    public static void DrawPlate(Font font, string text, float lineHeight, TextAlignment alignment, Vector3 origin, Vector3 right, Vector3 up,
        Vector3 back, float padding, Color color)
    {
        var metresPerPixel = lineHeight / font.BaseSize;
        var widest = 0f;
        var lines = 1;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, Measure(font, text.AsSpan(start, i - start), 1f) * metresPerPixel);
                start = i + 1;
                lines += i < text.Length ? 1 : 0;
            }
        }

        var pad = padding * lineHeight;
        var left = alignment switch
        {
            TextAlignment.Center => -widest * 0.5f,
            TextAlignment.Right => -widest,
            _ => 0f,
        } - pad;
        var width = widest + 2f * pad;
        var top = lines * lineHeight * 0.5f + pad;
        var bottom = -top;
        var o = origin + back;
        var a = o + right * left + up * top;
        var b = o + right * left + up * bottom;
        var c = o + right * (left + width) + up * bottom;
        var d = o + right * (left + width) + up * top;
        Rlgl.CheckRenderBatchLimit(4);
        // The batch's own white texel: texture 0 would leave the font atlas bound.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    private static float Measure(Font font, ReadOnlySpan<char> line, float spacing)
    {
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            width += (glyph.AdvanceX == 0 ? font.Recs[index].Width : glyph.AdvanceX) + spacing;
        }

        return width > 0f ? width - spacing : 0f;
    }
}
