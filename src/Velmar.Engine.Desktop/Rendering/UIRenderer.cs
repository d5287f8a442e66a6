using System.Numerics;
using Raylib_cs;
using Velmar.Engine.UI;
using EngineCamera = Velmar.Engine.Rendering.Camera;
using EngineColor = Velmar.Engine.Mathematics.Color;
using EngineTextAlignment = Velmar.Engine.Rendering.TextAlignment;
using Image = Velmar.Engine.UI.Image;
using Text = Velmar.Engine.UI.Text;

namespace Velmar.Engine.Desktop.Rendering;

/// <summary>
/// Draws canvases: world-space ones inside each camera's 3D pass as quads in the canvas plane, after the opaque scene
/// and before see-through meshes, lines and particles, far canvases first; each canvas blends its elements in drawing
/// order, depth-tested against the scene, then writes its images' depth (so what is drawn later behind it stays
/// hidden, and its own coplanar layers never fight). Overlay canvases are drawn over the window in the 2D pass
/// (lowest sort order first). Texts use the UI font, a TrueType face
/// rasterised once at <see cref="FontBaseSize"/> pixels into a mip-mapped atlas, so text stays sharp up close and
/// smooth far away. Must be used on the thread that opened the window.
/// </summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    /// <summary>Pixel height the font atlas is rasterised at.</summary>
    public const int FontBaseSize = 64;

    private readonly GpuResources _gpu;
    private readonly List<(float Distance, Canvas Canvas)> _worldCanvases = [];
    private readonly List<Canvas> _overlayCanvases = [];
    private readonly int[] _asciiGlyph = new int[256];
    private readonly Dictionary<int, int> _otherGlyph = [];
    private Font _font;
    private bool _fontLoaded;
    private bool _fontFailed;

    public UIRenderer(GpuResources gpu)
    {
        _gpu = gpu;
    }

    /// <summary>The characters rasterised into the atlas: printable ASCII, Latin-1 and a few typographic marks.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713]);
        return [.. list];
    }

    /// <summary>Draws the world-space canvases that <paramref name="camera"/> sees, with its 3D matrices set.</summary>
    public void DrawWorld(Scene scene, EngineCamera camera)
    {
        var canvases = UIWorld.Of(scene).Canvases.Items;
        if (canvases.Count == 0 || !EnsureFont())
        {
            return;
        }

        _worldCanvases.Clear();
        var eye = camera.Transform.Position;
        foreach (var canvas in canvases)
        {
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && canvas.IsActiveAndEnabled && camera.CullingMask.Contains(canvas.SceneObject.Layer))
            {
                _worldCanvases.Add((Vector3.DistanceSquared(eye, canvas.Transform.Position), canvas));
            }
        }

        // Far to near, so a near canvas blends over a far one; insertion sort keeps equal distances in enable order.
        for (var i = 1; i < _worldCanvases.Count; i++)
        {
            var item = _worldCanvases[i];
            var j = i - 1;
            while (j >= 0 && _worldCanvases[j].Distance < item.Distance)
            {
                _worldCanvases[j + 1] = _worldCanvases[j];
                j--;
            }

            _worldCanvases[j + 1] = item;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var (_, canvas) in _worldCanvases)
        {
            var origin = canvas.CanvasToWorld(Vector2.Zero);
            var right = canvas.CanvasToWorld(Vector2.UnitX) - origin;
            var down = canvas.CanvasToWorld(Vector2.UnitY) - origin;
            Rlgl.DisableDepthMask();
            DrawCanvas(canvas, origin, right, down);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(false, false, false, false);
            WriteDepth(canvas, origin, right, down);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws the overlay canvases in window pixels; call in the 2D pass.</summary>
    public void DrawOverlay(Scene scene)
    {
        var canvases = UIWorld.Of(scene).Canvases.Items;
        if (canvases.Count == 0 || !EnsureFont())
        {
            return;
        }

        _overlayCanvases.Clear();
        foreach (var canvas in canvases)
        {
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && canvas.IsActiveAndEnabled)
            {
                _overlayCanvases.Add(canvas);
            }
        }

        for (var i = 1; i < _overlayCanvases.Count; i++)
        {
            var item = _overlayCanvases[i];
            var j = i - 1;
            while (j >= 0 && _overlayCanvases[j].SortOrder > item.SortOrder)
            {
                _overlayCanvases[j + 1] = _overlayCanvases[j];
                j--;
            }

            _overlayCanvases[j + 1] = item;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in _overlayCanvases)
        {
            DrawCanvas(canvas, Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_fontLoaded)
        {
            Raylib.UnloadFont(_font);
            _fontLoaded = false;
        }
    }

    // A canvas pixel p lands at origin + right·p.X + down·p.Y (the mapping is affine, so three points define it).
    private void DrawCanvas(Canvas canvas, Vector3 origin, Vector3 right, Vector3 down)
    {
        foreach (var element in canvas.DrawOrder)
        {
            switch (element)
            {
                case Image image:
                    DrawImage(image, origin, right, down);
                    break;
                case Text text:
                    DrawText(text, origin, right, down);
                    break;
            }
        }
    }

    // The depth of every drawn image, colour writes off: the canvas then hides what is drawn after it behind it.
    private static void WriteDepth(Canvas canvas, Vector3 origin, Vector3 right, Vector3 down)
    {
        var texture = Rlgl.GetTextureIdDefault();
        foreach (var element in canvas.DrawOrder)
        {
            if (element is Image image && image.DrawColor.A > 0f)
            {
                var r = image.Rect;
                Quad(texture, origin, right, down, r.X, r.Y, r.Width, r.Height, 0f, 0f, 1f, 1f, EngineColor.White);
            }
        }
    }

    private void DrawImage(Image image, Vector3 origin, Vector3 right, Vector3 down)
    {
        var color = image.DrawColor;
        if (color.A <= 0f)
        {
            return;
        }

        var r = image.Rect;
        var texture = _gpu.Get(image.Texture);
        Quad(texture?.Id ?? Rlgl.GetTextureIdDefault(), origin, right, down, r.X, r.Y, r.Width, r.Height, 0f, 0f, 1f, 1f, color);
    }

    private void DrawText(Text text, Vector3 origin, Vector3 right, Vector3 down)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value) || text.Color.A <= 0f || text.FontSize <= 0f)
        {
            return;
        }

        var r = text.Rect;
        var scale = text.FontSize / _font.BaseSize;
        var lines = 1;
        foreach (var c in value)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        var height = lines * text.FontSize;
        var y = text.VerticalAlignment switch
        {
            TextVerticalAlignment.Top => r.Y,
            TextVerticalAlignment.Bottom => r.Bottom - height,
            _ => r.Y + (r.Height - height) * 0.5f,
        };
        var atlas = _font.Texture;
        var start = 0;
        while (start <= value.Length)
        {
            var end = value.IndexOf('\n', start);
            if (end < 0)
            {
                end = value.Length;
            }

            var line = value.AsSpan(start, end - start);
            var width = Measure(line) * scale;
            var pen = text.Alignment switch
            {
                EngineTextAlignment.Center => r.X + (r.Width - width) * 0.5f,
                EngineTextAlignment.Right => r.Right - width,
                _ => r.X,
            };
            foreach (var c in line)
            {
                var index = GlyphIndex(c);
                var glyph = _font.Glyphs[index];
                var rec = _font.Recs[index];
                if (c != ' ')
                {
                    var pad = _font.GlyphPadding;
                    Quad(
                        atlas.Id,
                        origin,
                        right,
                        down,
                        pen + (glyph.OffsetX - pad) * scale,
                        y + (glyph.OffsetY - pad) * scale,
                        (rec.Width + 2 * pad) * scale,
                        (rec.Height + 2 * pad) * scale,
                        (rec.X - pad) / atlas.Width,
                        (rec.Y - pad) / atlas.Height,
                        (rec.X + rec.Width + pad) / atlas.Width,
                        (rec.Y + rec.Height + pad) / atlas.Height,
                        text.Color);
                }

                pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
            }

            y += text.FontSize;
            start = end + 1;
        }
    }

    private float Measure(ReadOnlySpan<char> line)
    {
        var width = 0f;
        foreach (var c in line)
        {
            var index = GlyphIndex(c);
            var advance = _font.Glyphs[index].AdvanceX;
            width += advance == 0 ? _font.Recs[index].Width : advance;
        }

        return width;
    }

    private int GlyphIndex(char c) => c < 256 ? _asciiGlyph[c] : _otherGlyph.GetValueOrDefault(c, _asciiGlyph['?']);

    private static void Quad(uint texture, Vector3 origin, Vector3 right, Vector3 down, float x, float y, float w, float h, float u0, float v0, float u1, float v1, EngineColor color)
    {
        var a = origin + right * x + down * y;
        var b = a + down * h;
        var c = b + right * w;
        var d = a + right * w;
        var rl = RaylibRenderer.ToRl(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The UI's font (loaded on first use; the window library's built-in one when the font cannot be read), shared with world text.</summary>
    public Font Font
    {
        get
        {
            EnsureFont();
            return _font;
        }
    }

    private bool EnsureFont()
    {
        if (_fontLoaded || _fontFailed)
        {
            return _fontLoaded;
        }

        byte[] data;
        try
        {
            data = UIFontData.Read();
        }
        catch (InvalidDataException)
        {
            // Without the font the UI still works; its texts fall back to the window library's built-in font.
            _fontFailed = true;
            _font = Raylib.GetFontDefault();
            FillGlyphTable();
            return _fontLoaded = true;
        }

        var codepoints = Codepoints();
        _font = Raylib.LoadFontFromMemory(".ttf", data, FontBaseSize, codepoints, codepoints.Length);
        var texture = _font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _font.Texture = texture;
        FillGlyphTable();
        _fontLoaded = true;
        return true;
    }

    private void FillGlyphTable()
    {
        Array.Fill(_asciiGlyph, Raylib.GetGlyphIndex(_font, '?'));
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var value = _font.Glyphs[i].Value;
            if (value is >= 0 and < 256)
            {
                _asciiGlyph[value] = i;
            }
            else
            {
                _otherGlyph[value] = i;
            }
        }
    }
}
