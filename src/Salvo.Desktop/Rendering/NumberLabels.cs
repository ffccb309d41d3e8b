using Raylib_cs;
using Salvo.Engine;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// The 3D scene's text labels (the obstacles' hit points, the ball count), each drawn as one textured quad
/// from an image of its text, outline included, rendered once into a shared atlas and reused while the text,
/// colours and size step stay the same. All labels of a frame come from one texture, so they cost one draw
/// call, where drawing them glyph by glyph costs nine passes each (eight for the outline, one for the fill).
/// Images are rendered at the label's size rounded up to a step, then drawn a little smaller, so that a label
/// that swells is re-rendered a few times rather than every frame.
/// </summary>
internal sealed unsafe class NumberLabels : IDisposable
{
    /// <summary>Rendered sizes are multiples of this many pixels.</summary>
    public const int SizeStep = 8;

    /// <summary>Labels drawn larger than this are drawn glyph by glyph instead.</summary>
    public const int MaxCachedSize = 160;

    private const int AtlasWidth = 1024;
    private const int AtlasHeight = 1024;
    private const int Gap = 2;

    private readonly TextDrawer text;
    private readonly Dictionary<Key, Slot> slots = new();
    private readonly List<Pending> pending = new(64);
    private RenderTexture2D atlas;

    /// <summary>
    /// A plain copy of the atlas, which the labels are drawn from: a software renderer finishes all drawing so
    /// far before it samples a texture that is also a render target, every frame, where the copy costs that
    /// only on the frames that render new images.
    /// </summary>
    private Raylib_cs.Texture2D shown;
    private readonly ShelfPacker packer = new(AtlasWidth, AtlasHeight, Gap);

    public NumberLabels(TextDrawer text)
    {
        this.text = text;
    }

    /// <summary>Images rendered since the atlas was last cleared.</summary>
    public int Cached => slots.Count;

    /// <summary>
    /// Queues a label whose anchor lands at <paramref name="screen"/> (pixels) at <paramref name="size"/> pixels a line;
    /// returns false when it is too large to cache (the caller then draws it directly).
    /// </summary>
    public bool Queue(TextLabel3D label, Vector2 screen, float size)
    {
        if (size > MaxCachedSize || size < 0.5f || label.Color.A <= 0.001f)
        {
            return size < 0.5f || label.Color.A <= 0.001f;
        }
        var step = Math.Max(SizeStep, (int)MathF.Ceiling(size / SizeStep) * SizeStep);
        var key = new Key(label.Text, Opaque(label.Color), label.OutlineColor, label.Outline, label.Alignment, step);
        pending.Add(new Pending(key, screen, size / step, label.Color.A));
        return true;
    }

    /// <summary>Renders the images the queued labels still lack, then draws every queued label and empties the queue.</summary>
    public void Flush()
    {
        if (pending.Count == 0)
        {
            return;
        }
        RenderMissing();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (!slots.TryGetValue(p.Key, out var s))
            {
                Raylib.EndBlendMode();
                var color = p.Key.Color;
                text.Draw(p.Key.Text, new RectF(p.Screen.X, p.Screen.Y, 0, 0), p.Scale * p.Key.Step, p.Key.Alignment, new Engine.Color(color.R, color.G, color.B, p.Alpha), rich: true,
                    p.Key.Outline * p.Scale * p.Key.Step, p.Key.OutlineColor, Vector2.Zero, default);
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                continue;
            }
            var k = p.Scale;
            // The atlas is a render target, stored bottom row first: a negative height reads it upright.
            var source = new Rectangle(s.X, AtlasHeight - s.Y - s.Height, s.Width, -s.Height);
            var dest = new Rectangle(p.Screen.X - s.AnchorX * k, p.Screen.Y - s.AnchorY * k, s.Width * k, s.Height * k);
            var a = (byte)Math.Clamp((int)(p.Alpha * 255f + 0.5f), 0, 255);
            Raylib.DrawTexturePro(shown, source, dest, Vector2.Zero, 0, new Raylib_cs.Color(a, a, a, a));
        }
        Raylib.EndBlendMode();
        pending.Clear();
    }

    private void RenderMissing()
    {
        // A full atlas is cleared once and filled with what this frame needs; labels that still do not fit
        // are drawn glyph by glyph.
        if (!TryRenderMissing())
        {
            Clear();
            TryRenderMissing();
        }
    }

    private bool TryRenderMissing()
    {
        var started = false;
        var placedAll = true;
        // The rows and columns this call renders into (drawing coordinates, top row first), for the copy.
        int left = AtlasWidth, top = AtlasHeight, right = 0, bottom = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var key = pending[i].Key;
            if (slots.ContainsKey(key))
            {
                continue;
            }
            var slot = Measure(key);
            if (!packer.TryPlace(slot.Width, slot.Height, out var x, out var y))
            {
                placedAll = false;
                break;
            }
            if (!started)
            {
                Begin();
                started = true;
            }
            slot = slot with { X = x, Y = y };
            text.Draw(key.Text, new RectF(x + slot.AnchorX, y + slot.AnchorY, 0, 0), key.Step, key.Alignment, key.Color, rich: true,
                key.Outline * key.Step, key.OutlineColor, Vector2.Zero, default);
            slots[key] = slot;
            left = Math.Min(left, x);
            top = Math.Min(top, y);
            right = Math.Max(right, x + slot.Width);
            bottom = Math.Max(bottom, y + slot.Height);
        }
        if (started)
        {
            Rlgl.DrawRenderBatchActive();
            // The gaps around the new images go along (clear in the atlas), so filtering at their edges reads nothing stale.
            var copied = CopyToShown(Math.Max(0, left - Gap), Math.Max(0, top - Gap), Math.Min(AtlasWidth, right + Gap), Math.Min(AtlasHeight, bottom + Gap));
            Raylib.EndBlendMode();
            PixelSpace.EndTextureMode();
            if (!copied)
            {
                CopyAllToShown();
            }
        }
        return placedAll;
    }

    /// <summary>Draws into the atlas with colours left premultiplied by their coverage, which the drawing of the labels then expects.</summary>
    private void Begin()
    {
        EnsureAtlas();
        Offscreen.BeginPremultiplied(atlas);
    }

    /// <summary>
    /// Copies a rectangle of the atlas (drawing coordinates, top row first) to the same place in the texture the labels
    /// are drawn from, inside the GL: a frame that renders a new hit point moves only that image's pixels.
    /// Call with the atlas bound; false when the copy is not available.
    /// </summary>
    private bool CopyToShown(int left, int top, int right, int bottom)
    {
        if (right <= left || bottom <= top)
        {
            return true;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(shown.Id);
        // The atlas is stored bottom row first.
        var copied = GlDirect.CopyToBoundTexture(left, AtlasHeight - bottom, right - left, bottom - top);
        Rlgl.DisableTexture();
        return copied;
    }

    /// <summary>Copies all of the atlas's pixels through memory, rows in the order the render target keeps them.</summary>
    private unsafe void CopyAllToShown()
    {
        var pixels = Rlgl.ReadTexturePixels(atlas.Texture.Id, AtlasWidth, AtlasHeight, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null)
        {
            return;
        }
        Raylib.UpdateTexture(shown, pixels);
        Raylib.MemFree(pixels);
    }

    private void EnsureAtlas()
    {
        if (atlas.Id != 0)
        {
            return;
        }
        atlas = Raylib.LoadRenderTexture(AtlasWidth, AtlasHeight);
        shown = Offscreen.Blank(AtlasWidth, AtlasHeight, TextureFilter.Bilinear);
        PixelSpace.BeginTextureMode(atlas);
        Offscreen.ClearTransparent();
        PixelSpace.EndTextureMode();
    }

    private void Clear()
    {
        slots.Clear();
        packer.Reset();
        if (atlas.Id != 0)
        {
            PixelSpace.BeginTextureMode(atlas);
            Offscreen.ClearTransparent();
            PixelSpace.EndTextureMode();
        }
    }

    /// <summary>The image's size and where the label's anchor lies in it, for any alignment.</summary>
    private Slot Measure(in Key key)
    {
        var size = key.Step;
        var lines = 1;
        foreach (var c in key.Text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }
        var width = text.Measure(key.Text, size, rich: true);
        var height = size + size * TextDrawer.LineSpacing * (lines - 1);
        // Room for the outline and for glyphs that reach past their advance.
        var pad = key.Outline * size + 0.2f * size + 1;
        var column = (int)key.Alignment % 3;
        var row = (int)key.Alignment / 3;
        var w = (int)MathF.Ceiling(width + 2 * pad);
        var h = (int)MathF.Ceiling(height + 2 * pad);
        return new Slot(0, 0, w, h, pad + width * column / 2f, pad + height * row / 2f);
    }

    private static Engine.Color Opaque(Engine.Color c) => new(c.R, c.G, c.B, 1f);

    public void Dispose()
    {
        if (atlas.Id != 0)
        {
            Raylib.UnloadRenderTexture(atlas);
            Raylib.UnloadTexture(shown);
        }
    }

    private readonly record struct Key(string Text, Engine.Color Color, Engine.Color OutlineColor, float Outline, TextAnchor Alignment, int Step);

    private readonly record struct Slot(int X, int Y, int Width, int Height, float AnchorX, float AnchorY);

    private readonly record struct Pending(Key Key, Vector2 Screen, float Scale, float Alpha);
}

/// <summary>Places rectangles in rows across a fixed area, each row as tall as its tallest rectangle.</summary>
internal sealed class ShelfPacker(int width, int height, int gap)
{
    private int x;
    private int y;
    private int rowHeight;

    public void Reset()
    {
        x = 0;
        y = 0;
        rowHeight = 0;
    }

    public bool TryPlace(int w, int h, out int px, out int py)
    {
        px = py = 0;
        if (w > width || h > height)
        {
            return false;
        }
        if (x + w > width)
        {
            y += rowHeight + gap;
            x = 0;
            rowHeight = 0;
        }
        if (y + h > height)
        {
            return false;
        }
        px = x;
        py = y;
        x += w + gap;
        rowHeight = Math.Max(rowHeight, h);
        return true;
    }
}
