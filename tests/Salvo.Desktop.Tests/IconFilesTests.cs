using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Raylib_cs;
using Salvo.IconExport;

namespace Salvo.Desktop.Tests;

/// <summary>
/// The icon files the export tool writes, read back as another program would: PNGs through the window library's
/// decoder, the Windows icon by its header fields.
/// </summary>
public class IconFilesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("salvo-icon-test-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Odd sizes, every alpha from clear to opaque and a row unlike its neighbours: the decoder gives back the very
    /// bytes, and every chunk's CRC-32 (over its type and data) is right.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(37, 20)]
    public void Png_decodes_to_the_pixels_it_was_made_of_and_its_chunks_check(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i++)
        {
            rgba[i] = (byte)(i * 37 + i / 4 * 11);
        }
        var png = PngFile.Encode(width, height, rgba);

        Assert.Equal(rgba, Decode(png, width, height));
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks);
    }

    [Fact]
    public void Export_writes_each_png_and_an_ico_of_png_entries_with_exact_header_fields()
    {
        Assert.Equal(0, IconFiles.Run([dir], TextWriter.Null, TextWriter.Null));

        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256 })
        {
            pngs[size] = File.ReadAllBytes(Path.Combine(dir, $"salvo-{size}.png"));
            _ = Decode(pngs[size], size, size);
        }

        var ico = File.ReadAllBytes(Path.Combine(dir, "salvo.ico"));
        int[] sizes = [16, 24, 32, 48, 64, 256];
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        var next = 6 + 16 * sizes.Length;
        for (var i = 0; i < sizes.Length; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            var side = sizes[i] == 256 ? 0 : sizes[i];
            Assert.Equal([side, side, 0, 0], new[] { (int)e[0], e[1], e[2], e[3] });
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(e[4..]));
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            // The images follow the directory back to back, in the entries' order, to the end of the file.
            Assert.Equal(next, offset);
            next += length;
            Assert.InRange(next, offset, ico.Length);
            var png = ico.AsSpan(offset, length).ToArray();
            Assert.Equal(pngs[sizes[i]], png);
            _ = Decode(png, sizes[i], sizes[i]);
        }
        Assert.Equal(ico.Length, next);
    }

    [Fact]
    public void Export_refuses_other_arguments_and_a_folder_it_cannot_make_in_one_line()
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        foreach (var (args, code) in new (string[], int)[] { ([], 2), ([dir, dir], 2), (["--help"], 2), ([file], 1), ([Path.Combine(file, "under")], 1) })
        {
            var error = new StringWriter();
            Assert.Equal(code, IconFiles.Run(args, TextWriter.Null, error));
            Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    /// <summary>The RGBA bytes of <paramref name="png"/> as the window library decodes it, checked to be <paramref name="width"/> × <paramref name="height"/>.</summary>
    private static byte[] Decode(byte[] png, int width, int height)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((width, height, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            var rgba = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var i = (y * width + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            }
            return rgba;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The chunk types of <paramref name="png"/> in order, after checking its signature, each chunk's CRC and that nothing follows IEND.</summary>
    private static List<string> Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var types = new List<string>();
        var at = 8;
        while (at < png.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            types.Add(Encoding.ASCII.GetString(typeAndData[..4]));
            Assert.Equal(Crc32.HashToUInt32(typeAndData), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            at += 12 + length;
        }
        Assert.Equal(png.Length, at);
        return types;
    }
}
