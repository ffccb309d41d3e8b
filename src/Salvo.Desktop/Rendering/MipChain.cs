using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Uploads an image together with its mipmaps made on the CPU (each level the 2 × 2 average of the one above,
/// down to 1 × 1). The GL's own mipmap generation renders every level through a blit shader, which a software GL
/// compiles anew for each texture format and size class: close to a tenth of a second each at start-up, where
/// these few box filters cost well under a millisecond.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Number of levels of a full chain for a <paramref name="width"/> × <paramref name="height"/> image.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>Bytes of the whole chain of <paramref name="channels"/> bytes a pixel.</summary>
    public static int Size(int width, int height, int channels)
    {
        var total = 0;
        for (var i = 0; i < Levels(width, height); i++)
        {
            total += Math.Max(1, width >> i) * Math.Max(1, height >> i) * channels;
        }
        return total;
    }

    /// <summary>
    /// Fills <paramref name="chain"/> (of <see cref="Size"/> bytes) with the image in <paramref name="top"/> followed by
    /// each smaller level, in the order the GL uploads them.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> top, int width, int height, int channels, Span<byte> chain)
    {
        top[..(width * height * channels)].CopyTo(chain);
        var offset = 0;
        var w = width;
        var h = height;
        for (var level = 1; level < Levels(width, height); level++)
        {
            var nw = Math.Max(1, w >> 1);
            var nh = Math.Max(1, h >> 1);
            var src = chain.Slice(offset, w * h * channels);
            var dst = chain.Slice(offset + w * h * channels, nw * nh * channels);
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(2 * y, h - 1) * w;
                var y1 = Math.Min(2 * y + 1, h - 1) * w;
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1);
                    var x1 = Math.Min(2 * x + 1, w - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = src[(y0 + x0) * channels + c] + src[(y0 + x1) * channels + c] + src[(y1 + x0) * channels + c] + src[(y1 + x1) * channels + c];
                        dst[(y * nw + x) * channels + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            offset += w * h * channels;
            w = nw;
            h = nh;
        }
    }

    /// <summary>Uploads an uncompressed RGBA or gray-and-alpha image with its full chain and trilinear sampling.</summary>
    public static RTexture Load(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format)
    {
        var channels = format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Only RGBA and gray-and-alpha images get a CPU mip chain."),
        };
        var chain = new byte[Size(width, height, channels)];
        Build(pixels, width, height, channels, chain);
        return Upload(chain, width, height, format);
    }

    /// <summary>Uploads a whole chain made by <see cref="Build"/> (of <see cref="Size"/> bytes), with trilinear sampling.</summary>
    public static RTexture Upload(ReadOnlySpan<byte> chain, int width, int height, PixelFormat format)
    {
        if (chain.Length != Size(width, height, format == PixelFormat.UncompressedGrayAlpha ? 2 : 4))
        {
            throw new ArgumentException("The chain's size does not match the image.", nameof(chain));
        }
        RTexture texture;
        fixed (byte* p = chain)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = Levels(width, height), Format = format };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }
}
