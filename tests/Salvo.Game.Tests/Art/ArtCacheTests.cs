/*
 * Checks the file format and the start-up behaviour of the art cache. Write turns a dictionary of
 * named pixel arrays into bytes and Read turns them back, dropping whatever is damaged, so most
 * cases are a round trip with one deliberate change in between. The last test goes through
 * ArtCache.Folder, which is static: it must be set before a SpriteCache is used and cleared
 * afterwards, or later tests would work on a deleted directory.
 */
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game.Tests.Art;

/// <summary>The painted art kept between starts: read back exactly, and never trusted when it is damaged or from another build.</summary>
public class ArtCacheTests
{
    /// <summary>
    /// Builds a new dictionary on each call, so a test can compare against it after the first copy
    /// went through the cache. The empty entry covers a sprite with no pixel bytes.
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
        var back = ArtCache.Read(ArtCache.Write(Sample()));

        Assert.Equal(Sample().Keys.Order(), back.Keys.Order());
        foreach (var (name, pixels) in Sample())
        {
            Assert.Equal(pixels, back[name]);
        }
    }

    public static TheoryData<string, int> Damages() => new()
    {
        // What is done to the file, and how many sprites are still trusted.
        { "a pixel of the first sprite flipped", 2 },
        { "cut in the middle of the last sprite", 2 },
        { "cut inside the header", 0 },
        { "another build", 0 },
        { "not an art file", 0 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_gives_only_the_sprites_that_are_whole(string damage, int kept)
    {
        var bytes = ArtCache.Write(Sample());
        // Offset of the first pixel byte: 8 + 4 + 32 + 4 + 4 + 12 + 4 = 68, where 12 is the length
        // of "Sprites/Coin". It relies on that sprite being written first and must follow any
        // change to the layout.
        var firstPixel = 8 + 4 + 32 + 4 + 4 + "Sprites/Coin".Length + 4;
        // The cut at 20 and the flip at 15 both fall inside the 32-byte block that starts at 12.
        // Damage there costs the whole file, while damage in one sprite's record leaves the other
        // two readable.
        bytes = damage switch
        {
            "a pixel of the first sprite flipped" => Flip(bytes, firstPixel),
            "cut in the middle of the last sprite" => bytes[..^10],
            "cut inside the header" => bytes[..20],
            "another build" => Flip(bytes, 8 + 4 + 3),
            _ => "SALVOXXX"u8.ToArray(),
        };

        var back = ArtCache.Read(bytes);

        Assert.Equal(kept, back.Count);
        foreach (var (name, pixels) in back)
        {
            Assert.Equal(Sample()[name], pixels);
        }
    }

    [Fact]
    public void A_sprite_handed_out_before_painting_has_the_pixels_of_painting_it_at_once()
    {
        // Taken before anything is painted; the size is asserted first, and the pixels are
        // compared only after that.
        var sprite = Sprites.Circle;
        var canvas = new ArtCanvas(128, 128);
        canvas.Fill(static p => Shapes.Disc(p, 64, 64, 64), static _ => Color.White);

        Assert.Equal(new Vector2(128, 128), sprite.Size);
        Assert.Equal(canvas.ToSprite("Circle").Texture.Pixels, sprite.Texture.Pixels);
    }

    [Fact]
    public void A_kept_sprite_is_read_at_the_next_start_instead_of_painted()
    {
        var dir = Directory.CreateTempSubdirectory("salvo-art-").FullName;
        var draws = 0;
        Sprite Draw()
        {
            draws++;
            var c = new ArtCanvas(6, 4, 2);
            c.Fill(static p => Shapes.Disc(p, 3, 2, 2), static _ => Color.White);
            return c.ToSprite("Dot");
        }
        try
        {
            ArtCache.Folder = dir;
            var first = new SpriteCache("Kept").Get("Dot", Draw);
            var painted = first.Texture.Pixels;
            Assert.Equal(2, draws); // measured, then painted
            Assert.True(ArtCache.Save());

            ArtCache.Folder = dir; // a new start: the file is read again
            // A new SpriteCache holds nothing in memory, and the same cache and sprite names let
            // it find the saved entry. Draw runs once more for the size, so the count goes from 2
            // to 3 and not to 4.
            var next = new SpriteCache("Kept").Get("Dot", Draw);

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

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy, so the caller's array stays intact. XOR with a non-zero value is
        // certain to change the byte.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
