using System.Text;
using Raylib_cs;
using Salvo.Engine;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Lays out and draws text with the game's font: alignment in a rectangle, word wrap, explicit line
/// breaks, outline, drop shadow and rich-text colour tags (&lt;color=#RRGGBB&gt; or #RRGGBBAA …
/// &lt;/color&gt;; &lt;b&gt;, &lt;i&gt; and &lt;size&gt; tags are accepted and ignored). Works on
/// spans of the string and reused buffers, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>Glyph height the atlas is rendered at; bilinear filtering with mipmaps keeps other sizes smooth.</summary>
    public const int AtlasSize = 72;

    public const float LineSpacing = 1.15f;
    private const int MaxColorDepth = 8;

    private static readonly int[] ExtraCodepoints =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
        0x2212, 0x2264, 0x2265, 0x2248, 0x221E, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2716, 0x25B6, 0x25C0,
    ];

    private readonly bool ownsFont;
    private RFont font;
    private bool sharedTexture;
    private AtlasData? image;
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly int[] asciiIndex = new int[256];
    private readonly Rectangle[] sources;
    private readonly Vector2[] offsets;
    private readonly float[] advances;
    private readonly int fallbackGlyph;
    private readonly List<Line> lines = new(16);
    private readonly RColor[] colorStack = new RColor[MaxColorDepth];

    /// <summary>Folder where the rasterised font is kept between starts (the data folder); null rasterises it every time.</summary>
    public static string? AtlasCacheFolder { get; set; }

    /// <summary>The glyphs the atlas holds: printable ASCII, Latin-1 and a few typographic marks and symbols.</summary>
    public static int[] AtlasCodepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }
        codepoints.AddRange(ExtraCodepoints);
        return codepoints.ToArray();
    }

    /// <summary>Where the game's font file is, beside the program.</summary>
    public static string GameFontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf");

    public TextDrawer(string fontPath)
    {
        if (File.Exists(fontPath))
        {
            ownsFont = FontAtlas.TryLoad(fontPath, AtlasSize, AtlasCodepoints(), AtlasCacheFolder, out font, out image) && Raylib.IsFontValid(font);
        }
        if (!ownsFont)
        {
            Log.Warning($"The font {fontPath} could not be loaded; texts use the built-in font.");
            font = Raylib.GetFontDefault();
        }

        var count = font.GlyphCount;
        sources = new Rectangle[count];
        offsets = new Vector2[count];
        advances = new float[count];
        Array.Fill(asciiIndex, -1);
        var pad = font.GlyphPadding;
        for (var i = 0; i < count; i++)
        {
            var rec = font.Recs[i];
            var glyph = font.Glyphs[i];
            sources[i] = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            offsets[i] = new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad);
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
            glyphIndex[glyph.Value] = i;
            if (glyph.Value is >= 0 and < 256)
            {
                asciiIndex[glyph.Value] = i;
            }
        }
        fallbackGlyph = glyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>
    /// Moves the glyphs into <paramref name="atlas"/>, beside the UI's sprites, so that texts and images batch together,
    /// and releases the font's own texture; false (and nothing changed) when there is no room or the font is the built-in one.
    /// </summary>
    public bool MoveInto(UiAtlas atlas)
    {
        if (!ownsFont || sharedTexture || image is null)
        {
            return false;
        }
        // Only the rows the glyphs reach are placed: the image is sized up to a power of two and ends in empty rows.
        var used = 0f;
        foreach (var g in image.Glyphs)
        {
            used = MathF.Max(used, g.Y + g.Height + image.Padding + 1);
        }
        if (!atlas.TryPlace(image.Width, image.Height, image.Chain, 2, (int)MathF.Ceiling(used), out var region))
        {
            return false;
        }
        Raylib.UnloadTexture(font.Texture);
        font.Texture = region.Texture;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            font.Recs[i].X += region.Origin.X;
            font.Recs[i].Y += region.Origin.Y;
            sources[i].X += region.Origin.X;
            sources[i].Y += region.Origin.Y;
        }
        sharedTexture = true;
        image = null;
        return true;
    }

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="rect"/> (screen pixels) at <paramref name="size"/>
    /// pixels a line. A rectangle of zero width does not wrap and aligns around its corner.
    /// </summary>
    public void Draw(string text, RectF rect, float size, TextAnchor alignment, Engine.Color color, bool rich, float outline, Engine.Color outlineColor, Vector2 shadow, Engine.Color shadowColor)
    {
        drawnMin = new Vector2(float.MaxValue);
        drawnMax = new Vector2(float.MinValue);
        if (text.Length == 0 || size < 0.5f || color.A <= 0.001f)
        {
            return;
        }
        var scale = size / font.BaseSize;
        Layout(text, rich, scale, rect.Width);
        var lineHeight = size * LineSpacing;
        var blockHeight = size + lineHeight * (lines.Count - 1);
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2,
            _ => rect.YMax - blockHeight,
        };
        var alpha = color.A;
        if (shadow != Vector2.Zero && shadowColor.A > 0)
        {
            DrawPass(text, rich, rect, column, top, lineHeight, scale, shadow, Coords.ToLibrary(shadowColor, alpha), false);
        }
        if (outline > 0.01f && outlineColor.A > 0)
        {
            var oc = Coords.ToLibrary(outlineColor, alpha);
            var d = outline * 0.7071f;
            DrawPass(text, rich, rect, column, top, lineHeight, scale, new Vector2(-outline, 0), oc, false);
            DrawPass(text, rich, rect, column, top, lineHeight, scale, new Vector2(outline, 0), oc, false);
            DrawPass(text, rich, rect, column, top, lineHeight, scale, new Vector2(0, -outline), oc, false);
            DrawPass(text, rich, rect, column, top, lineHeight, scale, new Vector2(0, outline), oc, false);
            DrawPass(text, rich, rect, column, top, lineHeight, scale, new Vector2(-d, -d), oc, false);
            DrawPass(text, rich, rect, column, top, lineHeight, scale, new Vector2(d, -d), oc, false);
            DrawPass(text, rich, rect, column, top, lineHeight, scale, new Vector2(-d, d), oc, false);
            DrawPass(text, rich, rect, column, top, lineHeight, scale, new Vector2(d, d), oc, false);
        }
        DrawPass(text, rich, rect, column, top, lineHeight, scale, Vector2.Zero, Coords.ToLibrary(color), rich);
    }

    private Vector2 drawnMin;
    private Vector2 drawnMax;

    /// <summary>
    /// While set, <see cref="Draw"/> lays the text out and notes where its glyphs would land (<see cref="TryGetLastDrawn"/>)
    /// without drawing any: the same walk as drawing, so the place is exactly the one a draw covers.
    /// </summary>
    public bool MeasureOnly { get; set; }

    /// <summary>The screen rectangle the glyphs of the last <see cref="Draw"/> covered, outline and shadow included; false when it drew none.</summary>
    public bool TryGetLastDrawn(out RectF bounds)
    {
        bounds = new RectF(drawnMin.X, drawnMin.Y, drawnMax.X - drawnMin.X, drawnMax.Y - drawnMin.Y);
        return drawnMax.X >= drawnMin.X;
    }

    /// <summary>Width in pixels of one line of text at <paramref name="size"/> (tags skipped).</summary>
    public float Measure(string text, float size, bool rich)
    {
        var scale = size / font.BaseSize;
        return Width(text, 0, text.Length, rich, scale);
    }

    private void DrawPass(string text, bool rich, RectF rect, int column, float top, float lineHeight, float scale, Vector2 offset, RColor baseColor, bool useTags)
    {
        var depth = 0;
        colorStack[0] = baseColor;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) / 2,
                _ => rect.XMax - line.Width,
            } + offset.X;
            var y = top + l * lineHeight + offset.Y;
            var i = line.Start;
            while (i < line.End)
            {
                if (rich && text[i] == '<' && TryTag(text, i, out var tagEnd, out var opens, out var closes, out var tagColor))
                {
                    if (useTags)
                    {
                        if (opens && depth < MaxColorDepth - 1)
                        {
                            depth++;
                            colorStack[depth] = new RColor(tagColor.R, tagColor.G, tagColor.B, (byte)(tagColor.A * baseColor.A / 255));
                        }
                        else if (closes && depth > 0)
                        {
                            depth--;
                        }
                    }
                    i = tagEnd;
                    continue;
                }
                var cp = NextCodepoint(text, ref i);
                var g = Glyph(cp);
                if (cp != ' ')
                {
                    var src = sources[g];
                    var o = offsets[g];
                    var dest = new Rectangle(x + o.X * scale, y + o.Y * scale, src.Width * scale, src.Height * scale);
                    if (!MeasureOnly)
                    {
                        Raylib.DrawTexturePro(font.Texture, src, dest, Vector2.Zero, 0, colorStack[depth]);
                    }
                    drawnMin = Vector2.Min(drawnMin, new Vector2(dest.X, dest.Y));
                    drawnMax = Vector2.Max(drawnMax, new Vector2(dest.X + dest.Width, dest.Y + dest.Height));
                }
                x += advances[g] * scale;
            }
        }
    }

    /// <summary>Splits the text into lines at '\n' and, when <paramref name="wrapWidth"/> is positive, between words.</summary>
    private void Layout(string text, bool rich, float scale, float wrapWidth)
    {
        lines.Clear();
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }
            var end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            WrapParagraph(text, start, end, rich, scale, wrapWidth);
            start = i + 1;
        }
    }

    private void WrapParagraph(string text, int start, int end, bool rich, float scale, float wrapWidth)
    {
        var width = Width(text, start, end, rich, scale);
        if (wrapWidth <= 0 || width <= wrapWidth + 0.5f)
        {
            lines.Add(new Line(start, end, width));
            return;
        }
        var lineStart = start;
        var lastBreak = -1;
        for (var i = start; i <= end; i++)
        {
            if (i < end && text[i] != ' ')
            {
                continue;
            }
            // A word ends at i: does the line still fit?
            if (Width(text, lineStart, i, rich, scale) > wrapWidth + 0.5f && lastBreak > lineStart)
            {
                lines.Add(new Line(lineStart, lastBreak, Width(text, lineStart, lastBreak, rich, scale)));
                lineStart = lastBreak + 1;
            }
            lastBreak = i;
        }
        if (lineStart < end || lines.Count == 0)
        {
            lines.Add(new Line(lineStart, end, Width(text, lineStart, end, rich, scale)));
        }
    }

    private float Width(string text, int start, int end, bool rich, float scale)
    {
        var w = 0f;
        var i = start;
        while (i < end)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out var tagEnd, out _, out _, out _) && tagEnd <= end)
            {
                i = tagEnd;
                continue;
            }
            w += advances[Glyph(NextCodepoint(text, ref i))] * scale;
        }
        return w;
    }

    private int Glyph(int codepoint)
    {
        if (codepoint is >= 0 and < 256)
        {
            var a = asciiIndex[codepoint];
            return a >= 0 ? a : fallbackGlyph;
        }
        return glyphIndex.TryGetValue(codepoint, out var g) ? g : fallbackGlyph;
    }

    private static int NextCodepoint(string text, ref int i)
    {
        if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) == System.Buffers.OperationStatus.Done)
        {
            i += used;
            return rune.Value;
        }
        i++;
        return '?';
    }

    /// <summary>Recognises a rich-text tag starting at <paramref name="at"/>; sets where it ends and what it does.</summary>
    private static bool TryTag(string text, int at, out int end, out bool opensColor, out bool closesColor, out RColor color)
    {
        end = at;
        opensColor = false;
        closesColor = false;
        color = default;
        var close = text.IndexOf('>', at);
        if (close < 0 || close - at > 24)
        {
            return false;
        }
        var body = text.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(body[6..], out color))
            {
                return false;
            }
            opensColor = true;
            return true;
        }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            closesColor = true;
            return true;
        }
        return body is "b" or "/b" or "i" or "/i" or "/size" || body.StartsWith("size=", StringComparison.OrdinalIgnoreCase);
    }

    private static bool TryColor(ReadOnlySpan<char> s, out RColor color)
    {
        color = default;
        if (s.Length > 1 && s[0] is '"' or '\'' && s[^1] == s[0])
        {
            s = s[1..^1];
        }
        if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s[1..], System.Globalization.NumberStyles.HexNumber, null, out var v))
        {
            color = s.Length == 7
                ? new RColor((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)255)
                : new RColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        switch (s)
        {
            case "white": color = new RColor(255, 255, 255, 255); return true;
            case "black": color = new RColor(0, 0, 0, 255); return true;
            case "red": color = new RColor(255, 0, 0, 255); return true;
            case "green": color = new RColor(0, 128, 0, 255); return true;
            case "blue": color = new RColor(0, 0, 255, 255); return true;
            case "yellow": color = new RColor(255, 255, 0, 255); return true;
            case "orange": color = new RColor(255, 165, 0, 255); return true;
            default: return false;
        }
    }

    public void Dispose()
    {
        if (ownsFont && sharedTexture)
        {
            // The texture is the atlas's: only the glyph tables are the font's own.
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
        }
        else if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }
    }

    private readonly record struct Line(int Start, int End, float Width);
}
