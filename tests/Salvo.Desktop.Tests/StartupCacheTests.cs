/*
 * Tests mip chains and font atlases, both held as plain byte arrays, so no window or GL context is
 * needed. A chain packs its levels one after another, largest first, and an atlas carries such a
 * chain beside its glyph list. The atlas tests write a small hand-made atlas under a key and read
 * it back, intact or damaged; a failed read shows as null. The last test takes the real font file
 * through Rasterise, Key, Write and Read.
 */
using Salvo.Desktop.Rendering;

namespace Salvo.Desktop.Tests;

/// <summary>What a start reads instead of making again: the CPU mip chain and the kept font atlas.</summary>
public class StartupCacheTests
{
    /// <summary>
    /// Sides halve rounding down and stop at 1, so 128 x 40 passes through 8 x 2, 4 x 1 and 2 x 1
    /// before 1 x 1: eight levels, set by the longer side.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(4, 4, 3, 16 + 4 + 1)]
    [InlineData(192, 192, 8, 192 * 192 + 96 * 96 + 48 * 48 + 24 * 24 + 12 * 12 + 6 * 6 + 3 * 3 + 1)]
    [InlineData(128, 40, 8, 128 * 40 + 64 * 20 + 32 * 10 + 16 * 5 + 8 * 2 + 4 * 1 + 2 * 1 + 1)]
    public void A_chain_runs_down_to_one_pixel_as_the_gl_counts_levels(int width, int height, int levels, int pixels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(pixels * 2, MipChain.Size(width, height, 2));
    }

    [Fact]
    public void Each_level_averages_two_by_two_and_an_odd_edge_repeats_its_last_pixel()
    {
        // 3 x 2, one channel: the second level is 1 x 1 from the top-left 2 x 2 block, as the GL would make it.
        byte[] top = [0, 100, 255, 50, 150, 255];
        var chain = new byte[MipChain.Size(3, 2, 1)];

        MipChain.Build(top, 3, 2, 1, chain);

        Assert.Equal(top, chain[..6]);
        // (0 + 100 + 50 + 150) / 4 = 75; the 255s in the third column are left out because 3
        // halves to 1.
        Assert.Equal([75], chain[6..]);
        var odd = new byte[MipChain.Size(1, 3, 1)];
        MipChain.Build([10, 20, 31], 1, 3, 1, odd);
        // The missing second column repeats the first: (10 + 10 + 20 + 20) / 4 = 15, and the third
        // row, 31, is left out.
        Assert.Equal([10, 20, 31, 15], odd);
    }

    private static readonly byte[] Key = [1, 2, 3, 4, 5, 6, 7, 8];

    private static AtlasData Atlas()
    {
        var chain = new byte[MipChain.Size(4, 2, 2)];
        for (var i = 0; i < chain.Length; i++)
        {
            // The cast wraps at 256; as 37 is odd, the 22 bytes all differ, so a shifted or
            // swapped byte would show.
            chain[i] = (byte)(i * 37);
        }
        return new AtlasData(72, FontAtlas.Padding, 4, 2, [new AtlasGlyph('A', 1, -2, 40, 0.5f, 1, 30, 50), new AtlasGlyph(0x2605, 0, 3, 55, 40, 2, 52, 49)], chain);
    }

    [Fact]
    public void A_written_atlas_reads_back_whole()
    {
        var back = FontAtlas.Read(FontAtlas.Write(Atlas(), Key), Key);

        Assert.NotNull(back);
        // Record equality compares the two collections by reference, so they are borrowed from the
        // result here and compared by content below.
        Assert.Equal(Atlas() with { Glyphs = back.Glyphs, Chain = back.Chain }, back);
        Assert.Equal(Atlas().Glyphs, back.Glyphs);
        Assert.Equal(Atlas().Chain, back.Chain);
    }

    [Theory]
    [InlineData("one byte changed")]
    [InlineData("cut short")]
    [InlineData("made from another font or glyph set")]
    [InlineData("empty")]
    public void A_damaged_or_foreign_atlas_is_not_trusted(string damage)
    {
        var bytes = FontAtlas.Write(Atlas(), Key);
        var key = Key;
        switch (damage)
        {
            case "one byte changed": bytes[bytes.Length / 2] ^= 1; break;
            case "cut short": bytes = bytes[..^1]; break;
            // The file stays intact; its last key byte alone no longer matches.
            case "made from another font or glyph set": key = [.. Key[..7], 9]; break;
            default: bytes = []; break;
        }

        Assert.Null(FontAtlas.Read(bytes, key));
    }

    [Fact]
    public void The_key_changes_with_the_font_the_size_and_the_glyph_set()
    {
        byte[] font = [1, 2, 3];
        var key = FontAtlas.Key(font, 72, [65, 66]);

        Assert.Equal(key, FontAtlas.Key([1, 2, 3], 72, [65, 66]));
        Assert.NotEqual(key, FontAtlas.Key([1, 2, 4], 72, [65, 66]));
        Assert.NotEqual(key, FontAtlas.Key(font, 64, [65, 66]));
        Assert.NotEqual(key, FontAtlas.Key(font, 72, [65, 67]));
    }

    [Fact]
    public void The_game_font_rasterises_without_a_window_into_an_atlas_that_survives_the_file()
    {
        var fontFile = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf"));
        int[] codepoints = [.. Enumerable.Range(32, 95), 0x2605];

        var atlas = FontAtlas.Rasterise(fontFile, 72, codepoints);

        Assert.NotNull(atlas);
        Assert.Equal(codepoints, atlas.Glyphs.Select(g => g.Value));
        Assert.Contains(atlas.Glyphs, g => g.Value == 'W' && g.Width > 40 && g.AdvanceX > 40);
        // Looks at the first level only, two bytes a pixel; an in-between value shows that glyph
        // edges are smoothed.
        Assert.Contains(atlas.Chain.AsSpan(0, atlas.Width * atlas.Height * 2).ToArray(), b => b is > 0 and < 255);
        var key = FontAtlas.Key(fontFile, 72, codepoints);
        Assert.Equal(atlas.Chain, FontAtlas.Read(FontAtlas.Write(atlas, key), key)!.Chain);
    }
}
