using System.Collections.Concurrent;

namespace Salvo.Engine;

/// <summary>How a surface looks: a colour, an optional texture, and how shiny and how lit it is.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        Unlit = source.Unlit;
        Emission = source.Emission;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture2D? Texture { get; set; }

    /// <summary>Drawn in its flat colour, without lighting.</summary>
    public bool Unlit { get; set; }

    /// <summary>Light the surface gives off by itself, 0 to 1, added to its lit colour.</summary>
    public float Emission { get; set; }
}

/// <summary>
/// An RGBA image made by code, uploaded by the renderer on first use and again when <see cref="Version"/> changes.
/// A texture may be painted on demand: its pixels are then made the first time anything reads them, so art that
/// is never shown costs nothing, and <see cref="PaintPending"/> lets a host make the rest while nothing waits for it.
/// </summary>
public sealed class Texture2D
{
    private static readonly ConcurrentQueue<Texture2D> Unpainted = new();

    private readonly Lock gate = new();
    private byte[]? pixels;
    private Action<byte[]>? paint;

    public Texture2D(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture whose pixels <paramref name="paint"/> writes (into cleared RGBA bytes) when they are first read.</summary>
    /// <param name="name">The texture's name.</param>
    /// <param name="width">Width in pixels.</param>
    /// <param name="height">Height in pixels.</param>
    /// <param name="paint">Fills the pixels; called once, on the thread that first needs them.</param>
    /// <param name="paintWhenIdle">False keeps it out of <see cref="PaintPending"/> (a texture nothing may ever read).</param>
    public Texture2D(string name, int width, int height, Action<byte[]> paint, bool paintWhenIdle = true)
    {
        Name = name;
        Width = width;
        Height = height;
        this.paint = paint;
        if (paintWhenIdle)
        {
            Unpainted.Enqueue(this);
        }
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first (painted now if they were left for later).</summary>
    public byte[] Pixels => Volatile.Read(ref pixels) ?? PaintNow();

    /// <summary>False while the pixels of a texture painted on demand have not been made yet.</summary>
    public bool IsPainted => Volatile.Read(ref pixels) is not null;

    /// <summary>
    /// Paints every texture still waiting for its first read, on the calling thread; a texture read meanwhile
    /// elsewhere waits for its painting instead of painting twice. Returns how many this call painted.
    /// </summary>
    public static int PaintPending()
    {
        var count = 0;
        while (Unpainted.TryDequeue(out var texture))
        {
            if (!texture.IsPainted)
            {
                _ = texture.PaintNow();
                count++;
            }
        }
        return count;
    }

    private byte[] PaintNow()
    {
        lock (gate)
        {
            if (pixels is { } done)
            {
                return done;
            }
            var bytes = new byte[Width * Height * 4];
            paint!(bytes);
            paint = null;
            Volatile.Write(ref pixels, bytes);
            return bytes;
        }
    }

    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when drawn larger or smaller than its size.</summary>
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Marks the pixels as changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// A texture drawn by UI images. <see cref="Size"/> is the sprite's designed size in canvas units, which may
/// differ from its texture's pixels: a sprite rasterised at 2× for sharpness in big windows still reports the
/// size it was designed at. <see cref="Border"/> gives nine-slice margins in the same units as <see cref="Size"/>.
/// </summary>
public sealed class Sprite
{
    /// <param name="name">The sprite's name.</param>
    /// <param name="texture">The whole texture is drawn.</param>
    /// <param name="border">Nine-slice margins (left, top, right, bottom) in units of <paramref name="size"/>.</param>
    /// <param name="size">The designed size in canvas units; the texture's pixel size when left out.</param>
    public Sprite(string name, Texture2D texture, Vector4 border = default, Vector2? size = null)
    {
        var s = size ?? new Vector2(texture.Width, texture.Height);
        if (!(s.X > 0 && s.Y > 0) || float.IsInfinity(s.X) || float.IsInfinity(s.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(size), s, "A sprite's size must be positive and finite.");
        }
        Name = name;
        Texture = texture;
        Border = border;
        Size = s;
    }

    public string Name { get; }
    public Texture2D Texture { get; }

    /// <summary>Left, top, right, bottom margins, in the units of <see cref="Size"/>, kept unscaled when the sprite is stretched.</summary>
    public Vector4 Border { get; }

    /// <summary>The designed size in canvas units, what <see cref="Image.SetNativeSize"/> gives the image.</summary>
    public Vector2 Size { get; }

    /// <summary>Texture pixels per unit of <see cref="Size"/>, across and down (1 when the sprite is drawn at its pixel size).</summary>
    public Vector2 PixelsPerUnit => new(Texture.Width / Size.X, Texture.Height / Size.Y);
}

/// <summary>A font file (TrueType) drawn by the renderer for UI texts and 3D labels.</summary>
public sealed class Font
{
    public Font(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string Path { get; }
}
