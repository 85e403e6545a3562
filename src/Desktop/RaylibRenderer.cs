using System.Numerics;
using System.Text;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Logging;
using Raylib_cs;
using EngineColor = FlumboozleBirds.Engine.Drawing.Color;
using RaylibColor = Raylib_cs.Color;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Draws the engine's canvas (origin at the centre, y up) into raylib's current target (origin top-left,
/// y down), placed and scaled there as <see cref="Target"/> says: the window's letterboxed area, or the
/// whole 1080 × 1920 image of a screenshot.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Glyphs are rasterised this large once, then scaled down smoothly.</summary>
    public const int FontBaseSize = 96;

    private Vector2[] _points = new Vector2[64];
    private byte[] _utf8 = new byte[256];
    private readonly bool _ownsFont;
    private readonly float _spacingPerSize;

    private RaylibRenderer(Font font, bool ownsFont, string fontName)
    {
        Font = font;
        _ownsFont = ownsFont;
        FontName = fontName;

        // The built-in bitmap font needs a gap between glyphs; TrueType advances already include one.
        _spacingPerSize = ownsFont ? 0f : 0.1f;
    }

    public Font Font { get; }

    /// <summary>The font file in use, or "built-in".</summary>
    public string FontName { get; }

    public bool UsesSystemFont => _ownsFont;

    /// <summary>Where the canvas lies on the current target; the full-size canvas image until set.</summary>
    public Letterbox Target { get; set; } = Letterbox.Image;

    /// <summary>Loads the system font, or settles for the built-in one. Needs an open window.</summary>
    public static RaylibRenderer Create(Log log)
    {
        var path = FontLocator.Find(log);
        if (path is not null)
        {
            var codepoints = LatinCodepoints();
            var font = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                DropGlyphImages(font);
                log.Info($"Text font: {path}");
                return new RaylibRenderer(font, ownsFont: true, path);
            }

            log.Warning($"Could not load the font {path}; using the built-in font.");
        }
        else
        {
            log.Warning("No system font found; using the built-in font.");
        }

        return new RaylibRenderer(Raylib.GetFontDefault(), ownsFont: false, "built-in");
    }

    public void Clear(EngineColor color) => Raylib.ClearBackground(ToRaylib(color));

    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, EngineColor color)
    {
        var count = points.Length;
        if (count < 3)
        {
            return;
        }

        if (_points.Length < count)
        {
            _points = new Vector2[Math.Max(count, _points.Length * 2)];
        }

        // raylib culls clockwise triangles in its y-down space; a positive shoelace sum there is clockwise on screen.
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var p = Target.CanvasToWindow(points[i]);
            _points[i] = p;
            var q = Target.CanvasToWindow(points[i + 1 == count ? 0 : i + 1]);
            area += p.X * q.Y - q.X * p.Y;
        }

        if (area > 0f)
        {
            Array.Reverse(_points, 0, count);
        }

        fixed (Vector2* first = _points)
        {
            Raylib.DrawTriangleFan(first, count, ToRaylib(color));
        }
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, EngineColor color) => DrawText(text.AsSpan(), topLeft, fontSize, color);

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, EngineColor color)
    {
        if (text.Length == 0 || fontSize <= 0f)
        {
            return;
        }

        fixed (byte* utf8 = Utf8(text))
        {
            var size = fontSize * Target.Scale;
            Raylib.DrawTextEx(Font, (sbyte*)utf8, Target.CanvasToWindow(topLeft), size, size * _spacingPerSize, ToRaylib(color));
        }
    }

    public Vector2 Measure(string text, float fontSize) => Measure(text.AsSpan(), fontSize);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.Length == 0 || fontSize <= 0f)
        {
            return new Vector2(0f, fontSize);
        }

        fixed (byte* utf8 = Utf8(text))
        {
            return Raylib.MeasureTextEx(Font, (sbyte*)utf8, fontSize, fontSize * _spacingPerSize);
        }
    }

    public static RaylibColor ToRaylib(EngineColor color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(Font);
        }
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    /// <summary>The text as zero-terminated UTF-8 in a buffer reused from call to call.</summary>
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    /// <summary>
    /// Frees each glyph's own bitmap once the atlas texture holds them all: text is drawn and measured from the texture
    /// and the glyph boxes only, so the bitmaps would sit in memory for the whole run. Unloading the font later frees nothing twice.
    /// </summary>
    private static void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>Printable ASCII and Latin-1, so names with accents show up too.</summary>
    private static int[] LatinCodepoints()
    {
        var codepoints = new List<int>(190);
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }

        return [.. codepoints];
    }
}
