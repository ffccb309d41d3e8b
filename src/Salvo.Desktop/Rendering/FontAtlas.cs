using System.Buffers.Binary;
using System.IO.Hashing;
using Raylib_cs;
using Salvo.Engine;
using Salvo.Game.Art;
using RFont = Raylib_cs.Font;

namespace Salvo.Desktop.Rendering;

/// <summary>One glyph of an atlas: its codepoint, where it sits in the image, and how it is placed on a line.</summary>
internal readonly record struct AtlasGlyph(int Value, int OffsetX, int OffsetY, int AdvanceX, float X, float Y, float Width, float Height);

/// <summary>A rasterised font: a gray-and-alpha image (2 bytes a pixel) with its mipmaps (<see cref="MipChain"/>), and its glyphs.</summary>
internal sealed record AtlasData(int BaseSize, int Padding, int Width, int Height, AtlasGlyph[] Glyphs, byte[] Chain);

/// <summary>
/// The text font's glyph atlas, rasterised once and kept in a file (in the cache folder) so later starts only read
/// it. The file names what it was made from (a hash of the font file, the size, the padding and the glyph set) and
/// ends with a checksum of its contents: a file made from another font or glyph set, or a damaged one, is made
/// again rather than trusted.
/// </summary>
internal static unsafe class FontAtlas
{
    public const string CacheFileName = "font-atlas.bin";

    /// <summary>Space around each glyph in the image, so filtering never bleeds a neighbour in.</summary>
    public const int Padding = 4;

    private static ReadOnlySpan<byte> Magic => "SALVOATL"u8;

    private const int FormatVersion = 2;
    private const int KeyBytes = 8;
    private const int HeaderBytes = 8 + 4 + KeyBytes + 5 * 4;
    private const int GlyphBytes = 8 * 4;
    private const int ChecksumBytes = 8;

    /// <summary>What <see cref="Prepare"/> found: the atlas (null when the font could not be used) and what to tell and write.</summary>
    internal sealed record Prepared(string FontPath, int Size, int[] Codepoints, string? CacheFolder, AtlasData? Atlas, byte[]? ToWrite, string? Note);

    private static readonly Lock PendingGate = new();
    private static Task<Prepared>? pending;

    /// <summary>
    /// Starts <see cref="Prepare"/> on a worker thread, so the files are read and checked (or the glyphs rasterised)
    /// while the window opens; the <see cref="TryLoad"/> that asks for the same font then takes the result.
    /// </summary>
    public static void BeginPreparing(string fontPath, int size, int[] codepoints, string? cacheFolder)
    {
        // A thread of its own: the first use of the thread pool would set the pool up on the caller's time.
        var task = new Task<Prepared>(() => Prepare(fontPath, size, codepoints, cacheFolder));
        lock (PendingGate)
        {
            pending = task;
        }
        new Thread(() => task.RunSynchronously()) { IsBackground = true, Name = "Font atlas" }.Start();
    }

    /// <summary>
    /// The font at <paramref name="fontPath"/> as a drawable font with trilinear sampling, from the cache file in
    /// <paramref name="cacheFolder"/> when that is good, else rasterised now (and the file written for next time).
    /// Returns false, with a default font, when the font file cannot be read or rasterised. <paramref name="image"/> is
    /// the glyph image the font's texture was made from, for a caller that moves the glyphs elsewhere later.
    /// </summary>
    public static bool TryLoad(string fontPath, int size, int[] codepoints, string? cacheFolder, out RFont font, out AtlasData? image)
    {
        font = default;
        image = null;
        Task<Prepared>? started;
        lock (PendingGate)
        {
            started = pending;
            pending = null;
        }
        // A preparation that failed is done again here, where its fault reaches the caller as it would have.
        ((IAsyncResult?)started)?.AsyncWaitHandle.WaitOne();
        var prepared = started is { IsCompletedSuccessfully: true } ? started.Result : null;
        if (prepared is null || prepared.FontPath != fontPath || prepared.Size != size || prepared.CacheFolder != cacheFolder
            || !prepared.Codepoints.AsSpan().SequenceEqual(codepoints))
        {
            prepared = Prepare(fontPath, size, codepoints, cacheFolder);
        }
        if (prepared.Note is { } note)
        {
            Log.Info(note);
        }
        if (prepared.Atlas is null)
        {
            return false;
        }
        if (prepared.ToWrite is { } bytes && cacheFolder is not null)
        {
            // A folder that refuses it only costs the next start the rasterising.
            CacheFiles.TryWrite(Path.Combine(cacheFolder, CacheFileName), bytes);
        }
        font = Upload(prepared.Atlas);
        image = prepared.Atlas;
        return true;
    }

    /// <summary>
    /// The work of a load that needs no window: reads the font file and the cache file and checks it, else
    /// rasterises the glyphs and makes the file's bytes. Writes nothing and logs nothing, so it may run on any thread.
    /// </summary>
    internal static Prepared Prepare(string fontPath, int size, int[] codepoints, string? cacheFolder)
    {
        byte[] fontFile;
        try
        {
            fontFile = File.ReadAllBytes(fontPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Prepared(fontPath, size, codepoints, cacheFolder, null, null, null);
        }
        var key = Key(fontFile, size, codepoints);
        var cachePath = cacheFolder is null ? null : Path.Combine(cacheFolder, CacheFileName);
        string? note = null;
        if (cachePath is not null && File.Exists(cachePath))
        {
            AtlasData? kept;
            try
            {
                using var file = File.OpenRead(cachePath);
                kept = Read(file, key);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept = null;
            }
            if (kept is not null)
            {
                return new Prepared(fontPath, size, codepoints, cacheFolder, kept, null, null);
            }
            note = $"The font atlas {cachePath} is out of date or damaged; it is made again.";
        }
        var atlas = Rasterise(fontFile, size, codepoints);
        return new Prepared(fontPath, size, codepoints, cacheFolder, atlas, atlas is null || cachePath is null ? null : Write(atlas, key), note);
    }

    /// <summary>What an atlas is made from: the font file's bytes, the glyph size, the padding and the codepoints.</summary>
    public static byte[] Key(ReadOnlySpan<byte> fontFile, int size, int[] codepoints)
    {
        var hash = new XxHash3();
        hash.Append(fontFile);
        Span<byte> number = stackalloc byte[4];
        foreach (var v in (ReadOnlySpan<int>)[FormatVersion, size, Padding, codepoints.Length])
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, v);
            hash.Append(number);
        }
        foreach (var c in codepoints)
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, c);
            hash.Append(number);
        }
        return hash.GetCurrentHash();
    }

    /// <summary>Rasterises the glyphs on the CPU (no window needed); null when the font cannot be read.</summary>
    public static AtlasData? Rasterise(byte[] fontFile, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fontFile)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, fontFile.Length, size, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        try
        {
            if (image.Data == null || recs == null || image.Format != PixelFormat.UncompressedGrayAlpha)
            {
                return null;
            }
            var list = new AtlasGlyph[codepoints.Length];
            for (var i = 0; i < list.Length; i++)
            {
                var g = glyphs[i];
                var r = recs[i];
                list[i] = new AtlasGlyph(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, r.X, r.Y, r.Width, r.Height);
            }
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2);
            var chain = new byte[MipChain.Size(image.Width, image.Height, 2)];
            MipChain.Build(pixels, image.Width, image.Height, 2, chain);
            return new AtlasData(size, Padding, image.Width, image.Height, list, chain);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>The cache file's bytes for <paramref name="atlas"/> made under <paramref name="key"/>.</summary>
    public static byte[] Write(AtlasData atlas, byte[] key)
    {
        var body = HeaderBytes + atlas.Glyphs.Length * GlyphBytes + atlas.Chain.Length;
        var bytes = new byte[body + ChecksumBytes];
        var s = bytes.AsSpan();
        Magic.CopyTo(s);
        var at = Magic.Length;
        Int(s, ref at, FormatVersion);
        key.CopyTo(s[at..]);
        at += KeyBytes;
        Int(s, ref at, atlas.BaseSize);
        Int(s, ref at, atlas.Padding);
        Int(s, ref at, atlas.Width);
        Int(s, ref at, atlas.Height);
        Int(s, ref at, atlas.Glyphs.Length);
        foreach (var g in atlas.Glyphs)
        {
            Int(s, ref at, g.Value);
            Int(s, ref at, g.OffsetX);
            Int(s, ref at, g.OffsetY);
            Int(s, ref at, g.AdvanceX);
            Float(s, ref at, g.X);
            Float(s, ref at, g.Y);
            Float(s, ref at, g.Width);
            Float(s, ref at, g.Height);
        }
        atlas.Chain.CopyTo(s[at..]);
        XxHash3.Hash(s[..body], s[body..]);
        return bytes;
    }

    /// <summary>
    /// The atlas in a cache file, or null when it is damaged or was made under another key. The header is read first:
    /// a file whose length is not the one the header gives (the glyph table, the mip chain and the checksum) is
    /// damaged, and nothing more of it is read; otherwise exactly those bytes are read and checked.
    /// </summary>
    public static AtlasData? Read(Stream file, byte[] key)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (file.Length < HeaderBytes + ChecksumBytes || file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes
            || !header.StartsWith(Magic))
        {
            return null;
        }
        var at = Magic.Length;
        if (Int(header, ref at) != FormatVersion || !header.Slice(at, KeyBytes).SequenceEqual(key))
        {
            return null;
        }
        at += KeyBytes;
        var baseSize = Int(header, ref at);
        var padding = Int(header, ref at);
        var width = Int(header, ref at);
        var height = Int(header, ref at);
        var count = Int(header, ref at);
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384 || count <= 0 || count > 1 << 20)
        {
            return null;
        }
        var chainBytes = MipChain.Size(width, height, 2);
        if ((long)HeaderBytes + (long)count * GlyphBytes + chainBytes + ChecksumBytes != file.Length)
        {
            return null;
        }
        var table = new byte[count * GlyphBytes];
        var chain = new byte[chainBytes];
        Span<byte> kept = stackalloc byte[ChecksumBytes];
        file.ReadExactly(table);
        file.ReadExactly(chain);
        file.ReadExactly(kept);
        var hash = new XxHash3();
        hash.Append(header);
        hash.Append(table);
        hash.Append(chain);
        Span<byte> sum = stackalloc byte[ChecksumBytes];
        hash.GetCurrentHash(sum);
        if (!sum.SequenceEqual(kept))
        {
            return null;
        }
        var glyphs = new AtlasGlyph[count];
        at = 0;
        for (var i = 0; i < count; i++)
        {
            glyphs[i] = new AtlasGlyph(Int(table, ref at), Int(table, ref at), Int(table, ref at), Int(table, ref at),
                Float(table, ref at), Float(table, ref at), Float(table, ref at), Float(table, ref at));
        }
        return new AtlasData(baseSize, padding, width, height, glyphs, chain);
    }

    /// <summary>A font the window library can draw and unload: glyph tables in its allocator, the image with a CPU-made mip chain.</summary>
    private static RFont Upload(AtlasData atlas)
    {
        var count = atlas.Glyphs.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var g = atlas.Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX, Image = default };
            recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
        }
        return new RFont
        {
            BaseSize = atlas.BaseSize,
            GlyphCount = count,
            GlyphPadding = atlas.Padding,
            Texture = MipChain.Upload(atlas.Chain, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha),
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    private static void Int(Span<byte> s, ref int at, int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(s[at..], v);
        at += 4;
    }

    private static void Float(Span<byte> s, ref int at, float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(s[at..], v);
        at += 4;
    }

    private static int Int(ReadOnlySpan<byte> s, ref int at)
    {
        var v = BinaryPrimitives.ReadInt32LittleEndian(s[at..]);
        at += 4;
        return v;
    }

    private static float Float(ReadOnlySpan<byte> s, ref int at)
    {
        var v = BinaryPrimitives.ReadSingleLittleEndian(s[at..]);
        at += 4;
        return v;
    }
}
