using System.Runtime.CompilerServices;
using Salvo.Engine;

namespace Salvo.Game.Art;

/// <summary>A shape given by its signed distance at a point, in the canvas's units: negative inside, positive outside.</summary>
/// <remarks>The value may be smaller than the true distance (as unions and cut-outs give) but never larger.</remarks>
internal delegate float Sdf(Vector2 p);

/// <summary>
/// A float RGBA image that shapes are painted onto, straight (not premultiplied) alpha. Shapes and colours
/// are given in the sprite's own units; the image holds <c>pixelsPerUnit</c> texture pixels per unit, so the
/// same drawing comes out sharper at 2× and still reports its designed size. Edges are anti-aliased by
/// supersampling: 4 × 4 samples for the plain inside tests, 2 × 2 distance-weighted ones for signed distances.
/// </summary>
internal sealed class ArtCanvas
{
    private const int Samples = 4;

    // Canvases of at most this many pixels are painted on one thread (see Rows).
    private const int SerialPixels = 64 * 64;

    // Half a pixel's diagonal: a pixel whose centre is farther than this from an edge lies wholly on one side.
    private const float HalfDiagonal = 0.7072f;

    private readonly int w;
    private readonly int h;
    private readonly float ppu;
    private readonly Vector4[] px;
    private bool painted;

    /// <summary>
    /// While set (on this thread), canvases paint nothing: a drawing then only tells its sprite's name, size and
    /// border, which is how <see cref="SpriteCache"/> hands out a sprite before painting it.
    /// </summary>
    [ThreadStatic]
    internal static bool Measuring;

    public ArtCanvas(int width, int height, int pixelsPerUnit = 1)
    {
        Width = width;
        Height = height;
        ppu = pixelsPerUnit;
        w = width * pixelsPerUnit;
        h = height * pixelsPerUnit;
        px = Measuring ? [] : new Vector4[w * h];
    }

    /// <summary>The designed width in units.</summary>
    public int Width { get; }

    /// <summary>The designed height in units.</summary>
    public int Height { get; }

    /// <summary>Paints <paramref name="color"/> over the area where <paramref name="inside"/> holds, weighted by the covered share of each pixel.</summary>
    public void Fill(Func<Vector2, bool> inside, Func<Vector2, Color> color)
    {
        if (Measuring)
        {
            return;
        }
        Rows(y => FillRow(y, inside, color));
        painted = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillRow(int y, Func<Vector2, bool> inside, Func<Vector2, Color> color)
    {
        for (var x = 0; x < w; x++)
        {
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            {
                for (var sx = 0; sx < Samples; sx++)
                {
                    if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples) / ppu))
                    {
                        hits++;
                    }
                }
            }
            var centre = new Vector2(x + 0.5f, y + 0.5f) / ppu;
            if (hits == 0)
            {
                Clear(y * w + x, color(centre));
                continue;
            }
            Blend(y * w + x, color(centre), (float)hits / (Samples * Samples));
        }
    }

    /// <summary>Paints one colour over <paramref name="shape"/>; see <see cref="Fill(Sdf, Func{Vector2, Color}, float)"/>.</summary>
    public void Fill(Sdf shape, Color color, float feather = 0f) => Paint(shape, new Ink(color, color, 0f, 1f, null), feather);

    /// <summary>Paints a vertical blend over <paramref name="shape"/>: <paramref name="top"/> at height <paramref name="y0"/> to <paramref name="bottom"/> at <paramref name="y1"/>.</summary>
    public void Fill(Sdf shape, Color top, Color bottom, float y0, float y1, float feather = 0f) => Paint(shape, new Ink(top, bottom, y0, y1, null), feather);

    /// <summary>
    /// Paints <paramref name="color"/> (read at each pixel's centre) over <paramref name="shape"/>. With a
    /// <paramref name="feather"/> (in units) the edge fades smoothly over that width instead of being cut
    /// crisply. Runs of pixels wholly inside or outside cost one look at the shape.
    /// </summary>
    public void Fill(Sdf shape, Func<Vector2, Color> color, float feather = 0f) => Paint(shape, new Ink(default, default, 0f, 1f, color), feather);

    private void Paint(Sdf shape, Ink ink, float feather)
    {
        if (Measuring)
        {
            return;
        }
        // Rows are independent and shapes and colours are pure functions, so rows are painted in parallel.
        Rows(y => PaintRow(y, shape, ink, feather * ppu));
        painted = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PaintRow(int y, Sdf shape, Ink ink, float featherPx)
    {
        // Beyond this distance (in pixels) from the edge a pixel is wholly covered or wholly clear.
        var band = featherPx / 2f + HalfDiagonal;
        var row = y * w;
        var x = 0;
        while (x < w)
        {
            var d = shape(new Vector2(x + 0.5f, y + 0.5f) / ppu) * ppu;
            if (d > band || d < -band)
            {
                // The shape is at least |d| away, so the next pixels within |d| - band lie on the same side.
                var run = Math.Min(w - x, Math.Max(1, (int)MathF.Ceiling(MathF.Abs(d) - band)));
                if (d > 0 && painted)
                {
                    x += run;
                    continue;
                }
                for (var k = 0; k < run; k++, x++)
                {
                    var c = ink.At(new Vector2(x + 0.5f, y + 0.5f) / ppu);
                    if (d > 0)
                    {
                        Clear(row + x, c);
                    }
                    else
                    {
                        Blend(row + x, c, 1f);
                    }
                }
                continue;
            }
            var coverage = featherPx > 0 ? Smooth(0.5f - d / featherPx) : Coverage(shape, x, y);
            var colour = ink.At(new Vector2(x + 0.5f, y + 0.5f) / ppu);
            if (coverage <= 0f)
            {
                Clear(row + x, colour);
            }
            else
            {
                Blend(row + x, colour, coverage);
            }
            x++;
        }
    }

    /// <summary>
    /// Runs <paramref name="row"/> for every row: in parallel, but on the calling thread alone for a canvas as small as
    /// an icon, where handing rows to other threads costs more than painting them.
    /// </summary>
    private void Rows(Action<int> row)
    {
        if (w * h > SerialPixels)
        {
            Parallel.For(0, h, row);
            return;
        }
        for (var y = 0; y < h; y++)
        {
            row(y);
        }
    }

    /// <summary>
    /// The covered share of a pixel near an edge: 2 × 2 sub-samples, each counting the share of its own
    /// quarter that its distance to the edge puts inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Coverage(Sdf shape, int x, int y)
    {
        var sum = 0f;
        for (var sy = 0; sy < 2; sy++)
        {
            for (var sx = 0; sx < 2; sx++)
            {
                var d = shape(new Vector2(x + 0.25f + sx * 0.5f, y + 0.25f + sy * 0.5f) / ppu) * ppu;
                // A quarter pixel is half a pixel across: its coverage runs from 0 to 1 over half a pixel.
                sum += Math.Clamp(0.5f - 2f * d, 0f, 1f);
            }
        }
        return sum / 4f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Give fully clear pixels the colour of the first layer so filtering shows no dark fringe.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Clear(int i, Color c)
    {
        if (!painted)
        {
            px[i] = new Vector4(c.R, c.G, c.B, 0f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int i, Color c, float coverage)
    {
        var a = c.A * coverage;
        var dst = px[i];
        var outA = a + dst.W * (1f - a);
        var rgb = outA <= 0f
            ? new Vector3(c.R, c.G, c.B)
            : (new Vector3(c.R, c.G, c.B) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
        px[i] = new Vector4(rgb, outA);
    }

    /// <summary>
    /// The finished sprite, of the designed size with <paramref name="border"/> in units. Clear pixels next
    /// to painted ones take their neighbours' colour, so smooth sampling blends no stray colour into edges.
    /// </summary>
    public Sprite ToSprite(string name, Vector4 border = default)
    {
        if (Measuring)
        {
            return new Sprite(name, new Texture2D(name, w, h, static _ => { }, paintWhenIdle: false), border, new Vector2(Width, Height));
        }
        var tex = new Texture2D(name, w, h);
        var bytes = tex.Pixels;
        Rows(y => ConvertRow(y, bytes));
        tex.Apply();
        return new Sprite(name, tex, border, new Vector2(Width, Height));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ConvertRow(int y, byte[] bytes)
    {
        for (var x = 0; x < w; x++)
        {
            var p = px[y * w + x];
            if (p.W * 255f < 0.5f)
            {
                p = new Vector4(NeighbourColour(x, y, new Vector3(p.X, p.Y, p.Z)), 0f);
            }
            var i = (y * w + x) * 4;
            bytes[i] = ToByte(p.X);
            bytes[i + 1] = ToByte(p.Y);
            bytes[i + 2] = ToByte(p.Z);
            bytes[i + 3] = ToByte(p.W);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 NeighbourColour(int x, int y, Vector3 own)
    {
        var sum = Vector3.Zero;
        var weight = 0f;
        for (var ny = Math.Max(0, y - 1); ny <= Math.Min(h - 1, y + 1); ny++)
        {
            for (var nx = Math.Max(0, x - 1); nx <= Math.Min(w - 1, x + 1); nx++)
            {
                var q = px[ny * w + nx];
                sum += new Vector3(q.X, q.Y, q.Z) * q.W;
                weight += q.W;
            }
        }
        return weight * 255f < 0.5f ? own : sum / weight;
    }
}

/// <summary>A layer's colour: a vertical blend from <c>Top</c> at <c>Y0</c> to <c>Bottom</c> at <c>Y1</c>, or a function of the point when given.</summary>
internal readonly record struct Ink(Color Top, Color Bottom, float Y0, float Y1, Func<Vector2, Color>? Custom)
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color At(Vector2 p) => Custom is not null ? Custom(p) : Color.Lerp(Top, Bottom, (p.Y - Y0) / (Y1 - Y0));
}

/// <summary>
/// Sprites made on first use and kept, by name; safe to use from any thread. A sprite is handed out at once
/// with its size and border, and painted when its pixels are first read (drawn), or earlier by
/// <see cref="Texture2D.PaintPending"/>: art of screens not yet opened costs nothing at start-up.
/// </summary>
internal sealed class SpriteCache
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly string name;

    /// <param name="name">The cache's own name, unique among the caches (the stored art is kept by it and the sprite's key).</param>
    public SpriteCache(string name) => this.name = name;

    /// <param name="key">The sprite's name in this cache.</param>
    /// <param name="make">Draws the sprite; drawings are pure, so running it twice (measured, then painted) gives the same sprite.</param>
    public Sprite Get(string key, Func<Sprite> make)
    {
        lock (sprites)
        {
            if (!sprites.TryGetValue(key, out var s))
            {
                var outline = Measure(make);
                var texture = new Texture2D(outline.Texture.Name, outline.Texture.Width, outline.Texture.Height, bytes => Paint(key, make, bytes));
                s = new Sprite(outline.Name, texture, outline.Border, outline.Size);
                sprites[key] = s;
            }
            return s;
        }
    }

    private static Sprite Measure(Func<Sprite> make)
    {
        var was = ArtCanvas.Measuring;
        ArtCanvas.Measuring = true;
        try
        {
            return make();
        }
        finally
        {
            ArtCanvas.Measuring = was;
        }
    }

    private void Paint(string key, Func<Sprite> make, byte[] bytes)
    {
        // Each cache is its own set of names: the store keeps them apart by the cache's number.
        var stored = name + "/" + key;
        if (ArtCache.TryRead(stored, bytes))
        {
            return;
        }
        var was = ArtCanvas.Measuring;
        ArtCanvas.Measuring = false;
        try
        {
            make().Texture.Pixels.CopyTo(bytes, 0);
        }
        finally
        {
            ArtCanvas.Measuring = was;
        }
        ArtCache.Remember(stored, bytes);
    }
}
