using System.Collections.Concurrent;

namespace Salvo.Engine;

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
