/*
 * Checks that painted sprites survive a round trip through the art cache file, and that damaged,
 * foreign or wrongly sized files are rejected without large allocations. Some tests work on bytes
 * in memory; others use a temporary folder and a SpriteCache, and count draws to tell a sprite
 * that was only measured from one that was painted. ArtCache.Folder is shared by the process:
 * assigning it stands for a new start, and the tests that do so set it back to null before
 * deleting their folder.
 */
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game.Tests.Art;

/// <summary>The painted art kept between starts: read back exactly, and never trusted when it is damaged or from another build.</summary>
[Collection(ProcessWideState.Name)] // the art cache and its folder are the process's
public class ArtCacheTests
{
    /// <summary>
    /// A new dictionary on each call, so a test can compare with untouched data. The empty entry
    /// covers a sprite without pixel bytes.
    /// </summary>
    private static Dictionary<string, byte[]> Sample() => new()
    {
        ["Sprites/Coin"] = [1, 2, 3, 4, 5, 6, 7, 8],
        ["Icons/Shop"] = [9, 9, 9, 9],
        ["Icons/Empty"] = [],
    };

    [Fact]
    public void A_written_file_reads_back_every_sprite()
    {
        var back = ArtCache.Read(new MemoryStream(ArtCache.Write(Sample())), out var damaged);

        Assert.False(damaged);
        // Names are sorted because their order is not promised, and comparing the full lists also
        // catches an extra sprite.
        Assert.Equal(Sample().Keys.Order(), back.Keys.Order());
        foreach (var (name, pixels) in Sample())
        {
            Assert.Equal(pixels, back[name]);
        }
    }

    public static TheoryData<string, int, bool> Damages() => new()
    {
        // What is done to the file, how many sprites are still trusted, and whether it is to be written anew.
        { "a pixel of the first sprite flipped", 2, true },
        { "another build", 0, false },
        { "not an art file", 0, true },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_gives_only_the_sprites_that_are_whole(string damage, int kept, bool damaged)
    {
        var bytes = ArtCache.Write(Sample());
        // The sprite count sits at byte 44 (8 + 4 + 32) and takes 4 bytes. The first entry then
        // has 4 bytes, its 12-letter name and 4 more, so its pixels begin at byte 68. This relies
        // on Sprites/Coin being written first.
        var firstPixel = 8 + 4 + 32 + 4 + 4 + "Sprites/Coin".Length + 4;
        bytes = damage switch
        {
            "a pixel of the first sprite flipped" => Flip(bytes, firstPixel),
            "another build" => Flip(bytes, 8 + 4 + 3),
            _ => "SALVOXXX"u8.ToArray(),
        };

        var back = ArtCache.Read(new MemoryStream(bytes), out var found);

        Assert.Equal(kept, back.Count);
        Assert.Equal(damaged, found);
        foreach (var (name, pixels) in back)
        {
            Assert.Equal(Sample()[name], pixels);
        }
    }

    [Fact]
    public void A_sprite_handed_out_before_painting_has_the_pixels_of_painting_it_at_once()
    {
        var sprite = Sprites.Circle;
        var canvas = new ArtCanvas(128, 128);
        canvas.Fill(static p => Shapes.Disc(p, 64, 64, 64), static _ => Color.White);

        // The size is known from measuring alone; reading the texture's pixels below is what makes
        // the sprite get painted.
        Assert.Equal(new Vector2(128, 128), sprite.Size);
        Assert.Equal(canvas.ToSprite("Circle").Texture.Pixels, sprite.Texture.Pixels);
    }

    [Fact]
    public void A_kept_sprite_is_read_at_the_next_start_instead_of_painted()
    {
        var dir = Directory.CreateTempSubdirectory("salvo-art-").FullName;
        var draws = 0;
        try
        {
            ArtCache.Folder = dir;
            var first = new SpriteCache("Kept").Get("Dot", () => Dot(ref draws));
            // Reading the pixels forces the painting, which must happen before Save for there to
            // be anything to keep.
            var painted = first.Texture.Pixels;
            Assert.Equal(2, draws); // measured, then painted
            Assert.True(ArtCache.Save());

            ArtCache.Folder = dir; // a new start: the file is read again
            // A new SpriteCache holds nothing in memory, so the pixels can only come from the
            // file, found under the same two names.
            var next = new SpriteCache("Kept").Get("Dot", () => Dot(ref draws));

            Assert.Equal(painted, next.Texture.Pixels);
            Assert.Equal(3, draws); // measured only
            Assert.Equal(new Vector2(6, 4), next.Size);
        }
        finally
        {
            ArtCache.Folder = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each text is also a case label in the test's switch. "whole" has no case there, leaves the
    /// file as it is and serves as the control.
    /// </summary>
    public static TheoryData<string> SizeFaults() =>
    [
        "whole",
        "grown by some bytes",
        "grown to a gigabyte",
        "cut in the middle of the last sprite",
        "cut inside the header",
        "a header claiming 2^31 - 1 sprites",
    ];

    [Theory]
    [MemberData(nameof(SizeFaults))]
    public void A_file_whose_size_is_not_its_sprites_is_read_no_further_and_written_anew_at_its_size(string fault)
    {
        var dir = Directory.CreateTempSubdirectory("salvo-art-").FullName;
        var path = Path.Combine(dir, ArtCache.FileName);
        var draws = 0;
        try
        {
            ArtCache.Folder = dir;
            _ = new SpriteCache("Kept").Get("Dot", () => Dot(ref draws)).Texture.Pixels;
            ArtCache.Save();
            var good = File.ReadAllBytes(path);
            using (var file = new FileStream(path, FileMode.Open))
            {
                switch (fault)
                {
                    case "grown by some bytes": file.SetLength(good.Length + 5); break;
                    case "grown to a gigabyte": file.SetLength(1L << 30); break; // sparse: no disk is used
                    case "cut in the middle of the last sprite": file.SetLength(good.Length - 10); break;
                    // 20 bytes ends inside the 32 bytes that start at byte 12, before the sprite
                    // count.
                    case "cut inside the header": file.SetLength(20); break;
                    case "a header claiming 2^31 - 1 sprites": file.Position = 8 + 4 + 32; file.Write(BitConverter.GetBytes(int.MaxValue)); break;
                }
            }
            draws = 0;

            ArtCache.Folder = dir; // a new start
            // Trusting a false length or count would show up as a huge allocation; the limit is 1
            // << 20, or 1,048,576 bytes. The counter covers this thread only.
            var before = GC.GetAllocatedBytesForCurrentThread();
            ArtCache.Preload();
            var read = GC.GetAllocatedBytesForCurrentThread() - before;
            _ = new SpriteCache("Kept").Get("Dot", () => Dot(ref draws)).Texture.Pixels;

            Assert.True(read < 1 << 20, $"reading the file allocated {read} bytes");
            Assert.Equal(fault == "whole" ? 1 : 2, draws); // measured only, or measured and painted again
            // Save returns false for the whole file, as nothing new was painted, and true once the
            // sprite had to be painted again.
            Assert.Equal(fault != "whole", ArtCache.Save());
            // Repainting gives the same bytes, so the rewritten file equals the good one and has
            // lost any excess length.
            Assert.Equal(good, File.ReadAllBytes(path));
        }
        finally
        {
            ArtCache.Folder = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Counts each run of the drawing code, whether it is run to measure the sprite or to paint it.
    /// </summary>
    private static Sprite Dot(ref int draws)
    {
        draws++;
        var c = new ArtCanvas(6, 4, 2);
        c.Fill(static p => Shapes.Disc(p, 3, 2, 2), static _ => Color.White);
        return c.ToSprite("Dot");
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a nonzero mask always changes the byte, whatever it held; the clone leaves the
        // caller's array as it was.
        copy[at] ^= 0x5A;
        return copy;
    }
}
