/*
 * Works outwards from arithmetic to the running program: mip chain sizes and averages, the atlas
 * file format in memory, FontAtlas.Prepare on a real folder, then whole runs through
 * WindowProcess. FontAtlas.Read answers null for bytes or a key it does not accept; Prepare turns
 * that into a new atlas, a note for the log and the bytes to write back. The in-memory tests share
 * Key and the small Atlas(). The window tests choose the folders before each run and afterwards
 * look at the files and the log.
 */
using Salvo.Desktop.Rendering;

namespace Salvo.Desktop.Tests;

/// <summary>What a start reads instead of making again: the CPU mip chain and the kept font atlas.</summary>
public class StartupCacheTests
{
    /// <summary>
    /// Each side halves, rounding down but never below 1, until both are 1. So 128 x 40 passes
    /// through 16 x 5, 8 x 2, 4 x 1 and 2 x 1 to 1 x 1, which makes 8 levels. Size is the sum of
    /// the pixels times the channels, here 2.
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
        // (0 + 100 + 50 + 150) / 4 = 75; the 255s of the third column fall outside the block and
        // would raise the result if they counted.
        Assert.Equal([75], chain[6..]);
        var odd = new byte[MipChain.Size(1, 3, 1)];
        MipChain.Build([10, 20, 31], 1, 3, 1, odd);
        // With one column the block takes it twice: (10 + 10 + 20 + 20) / 4 = 15. The odd third
        // row, 31, is left out.
        Assert.Equal([10, 20, 31, 15], odd);
    }

    private static readonly byte[] Key = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>
    /// Builds a new atlas with the same contents at each call, so a test can compare what it read
    /// with a second copy. The chain must have the length that 4 x 2 pixels of two bytes give: (8 +
    /// 2 + 1) * 2 = 22.
    /// </summary>
    private static AtlasData Atlas()
    {
        var chain = new byte[MipChain.Size(4, 2, 2)];
        for (var i = 0; i < chain.Length; i++)
        {
            // The cast wraps past 255 (7 * 37 = 259 becomes 3), and the 22 bytes all differ, so a
            // shifted or swapped byte shows.
            chain[i] = (byte)(i * 37);
        }
        return new AtlasData(72, FontAtlas.Padding, 4, 2, [new AtlasGlyph('A', 1, -2, 40, 0.5f, 1, 30, 50), new AtlasGlyph(0x2605, 0, 3, 55, 40, 2, 52, 49)], chain);
    }

    [Fact]
    public void A_written_atlas_reads_back_whole()
    {
        var back = FontAtlas.Read(new MemoryStream(FontAtlas.Write(Atlas(), Key)), Key);

        Assert.NotNull(back);
        // Record equality compares the two collections by reference, so they are taken from the
        // copy read back here and compared by content below.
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
            // The file stays intact; only the last byte of the expected key differs, 9 for 8.
            case "made from another font or glyph set": key = [.. Key[..7], 9]; break;
            default: bytes = []; break;
        }

        Assert.Null(FontAtlas.Read(new MemoryStream(bytes), key));
    }

    [Fact]
    public void The_key_changes_with_the_font_the_size_and_the_glyph_set()
    {
        byte[] font = [1, 2, 3];
        var key = FontAtlas.Key(font, 72, [65, 66]);

        // A separate array with equal contents gives the same key, and each line after it changes
        // a single input.
        Assert.Equal(key, FontAtlas.Key([1, 2, 3], 72, [65, 66]));
        Assert.NotEqual(key, FontAtlas.Key([1, 2, 4], 72, [65, 66]));
        Assert.NotEqual(key, FontAtlas.Key(font, 64, [65, 66]));
        Assert.NotEqual(key, FontAtlas.Key(font, 72, [65, 67]));
    }

    [Fact]
    public void The_game_font_rasterises_without_a_window_into_an_atlas_that_survives_the_file()
    {
        var fontFile = File.ReadAllBytes(GameFont);
        // The 95 printable ASCII characters from 32 to 126, and one star far outside that range.
        int[] codepoints = [.. Enumerable.Range(32, 95), 0x2605];

        var atlas = FontAtlas.Rasterise(fontFile, 72, codepoints);

        Assert.NotNull(atlas);
        Assert.Equal(codepoints, atlas.Glyphs.Select(g => g.Value));
        Assert.Contains(atlas.Glyphs, g => g.Value == 'W' && g.Width > 40 && g.AdvanceX > 40);
        // Looks at the first level only, two bytes a pixel. A value strictly between 0 and 255
        // shows that glyph edges are smoothed, not just on or off.
        Assert.Contains(atlas.Chain.AsSpan(0, atlas.Width * atlas.Height * 2).ToArray(), b => b is > 0 and < 255);
        var key = FontAtlas.Key(fontFile, 72, codepoints);
        Assert.Equal(atlas.Chain, FontAtlas.Read(new MemoryStream(FontAtlas.Write(atlas, key)), key)!.Chain);
    }

    private static string GameFont => Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf");

    public static TheoryData<string> SizeFaults() =>
    [
        "whole",
        "grown by some bytes",
        "grown to a gigabyte",
        "cut short",
        "a header claiming 2^31 - 1 glyphs",
        "a header claiming the largest image",
    ];

    /// <summary>
    /// Each name selects a case in the switch below; "whole" has none and serves as the control,
    /// leaving the file as written.
    /// </summary>
    [Theory]
    [MemberData(nameof(SizeFaults))]
    public void A_kept_atlas_whose_size_is_not_its_header_is_read_no_further_and_made_again_at_its_size(string fault)
    {
        var dir = Directory.CreateTempSubdirectory("salvo-atlas-").FullName;
        var path = Path.Combine(dir, FontAtlas.CacheFileName);
        int[] codepoints = [65, 66, 0x2605];
        try
        {
            // The folder is new, so there is nothing to read and Prepare must hand back the bytes
            // to keep. Writing them is left to the caller.
            var good = FontAtlas.Prepare(GameFont, 16, codepoints, dir).ToWrite!;
            File.WriteAllBytes(path, good);
            // The block closes the file before Prepare opens it again.
            using (var file = new FileStream(path, FileMode.Open))
            {
                // The header's numbers after the magic, version and key: size, padding, width, height, glyph count.
                var numbers = 8 + 4 + 8;
                switch (fault)
                {
                    case "grown by some bytes": file.SetLength(good.Length + 5); break;
                    case "grown to a gigabyte": file.SetLength(1L << 30); break; // sparse: no disk is used
                    case "cut short": file.SetLength(good.Length - 10); break;
                    // The glyph count is the fifth four-byte number, 16 bytes on, at offset 36.
                    case "a header claiming 2^31 - 1 glyphs": file.Position = numbers + 16; file.Write(BitConverter.GetBytes(int.MaxValue)); break;
                    case "a header claiming the largest image":
                        // Width and height are the third and fourth numbers. At two bytes a pixel,
                        // 16384 x 16384 would need 512 MiB for the first level alone.
                        file.Position = numbers + 8;
                        file.Write([.. BitConverter.GetBytes(16384), .. BitConverter.GetBytes(16384)]);
                        break;
                }
            }

            // The counter covers managed allocations of this thread only, so tests running in
            // parallel do not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var prepared = FontAtlas.Prepare(GameFont, 16, codepoints, dir);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.NotNull(prepared.Atlas);
            // 16 MiB leaves room to make this small atlas again, but not to read the gigabyte file
            // or to allocate what the false headers claim.
            Assert.True(made < 16 << 20, $"the start allocated {made} bytes");
            if (fault == "whole")
            {
                Assert.Null(prepared.Note);
                Assert.Null(prepared.ToWrite);
            }
            else
            {
                Assert.Contains("damaged", prepared.Note, StringComparison.Ordinal);
                // Equal bytes also require that rasterising the same font, size and glyphs gives
                // the same result each time.
                Assert.Equal(good, prepared.ToWrite);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static readonly string[] CacheFiles = [FontAtlas.CacheFileName, Salvo.Game.Art.ArtCache.FileName];

    /// <summary>
    /// Keeps the order of CacheFiles, so comparing the result with CacheFiles means that both are
    /// there.
    /// </summary>
    private static string[] CachesIn(string folder) => [.. CacheFiles.Where(name => File.Exists(Path.Combine(folder, name)))];

    [Fact]
    public async Task A_folder_given_keeps_the_caches_and_the_players_folder_hands_them_to_the_cache_folder()
    {
        using var run = new WindowProcess();
        // Kept in a variable because UseDefaultFolders changes what run.Data points to.
        var given = run.Data;
        await run.RunAsync(TimeSpan.FromSeconds(60), "--frames", "5");
        Assert.Equal(CacheFiles, CachesIn(given)); // a run given its own folder leaves nothing elsewhere

        // The same folder as the player's own, as an older version left it: caches beside the saves.
        var cache = Path.Combine(run.Dir, "xdg-cache");
        run.UseDefaultFolders(cache);
        // Only the parent is created: Directory.Move needs it to exist, but fails if the
        // destination itself does.
        Directory.CreateDirectory(Path.GetDirectoryName(run.Data)!);
        Directory.Move(given, run.Data);
        await run.RunAsync(TimeSpan.FromSeconds(60), "--frames", "5");

        Assert.Empty(CachesIn(run.Data));
        Assert.Equal(CacheFiles, CachesIn(Path.Combine(cache, "Salvo")));
        Assert.Contains("Moved 2 cache file(s)", run.Log, StringComparison.Ordinal);
        // Read from where they were moved, not made again.
        Assert.DoesNotContain("made again", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("damaged", run.Log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_cache_folder_that_cannot_be_written_costs_one_log_line_and_nothing_else()
    {
        using var run = new WindowProcess();
        var notAFolder = Path.Combine(run.Dir, "cache-home");
        // No folder can be created beneath a plain file, so this fails whatever rights the test
        // runs with.
        File.WriteAllText(notAFolder, "a file where the cache folder's parent should be");
        run.UseDefaultFolders(notAFolder);

        await run.RunAsync(TimeSpan.FromSeconds(60), "--frames", "5");

        // Counts every log line that mentions a cache in any letter case, so a new harmless
        // message with that word would fail here too.
        Assert.Single(run.Log.Split('\n'), line => line.Contains("cache", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("First frame presented after ", run.Log, StringComparison.Ordinal);
        // The caches do not fall back to the data folder, while the next line shows that the
        // player's own files are still written there.
        Assert.Empty(CachesIn(run.Data));
        Assert.True(File.Exists(Path.Combine(run.Data, "prefs.json")) || File.Exists(Path.Combine(run.Data, "TC.json")));
    }
}
