using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Salvo.Desktop.Rendering;

/// <summary>Where an image sits in a texture: the texture and the image's top-left corner in its pixels.</summary>
internal readonly record struct AtlasRegion(RTexture Texture, Vector2 Origin);

/// <summary>
/// The UI's shared textures: the sprites, the font's glyphs and a white block (for plain rectangles and the
/// library's shapes) packed into a few large pages, so that consecutive UI draws use one texture and the
/// library's batch merges them into one draw call instead of breaking at every change of texture.
/// <para>
/// Sampling stays what each image's own texture gave: every image keeps its own mip chain (levels 0 to
/// <see cref="TopLevel"/>), copied level by level to a place aligned to <see cref="Cell"/> pixels, so no level mixes
/// two images, and it is framed by a gutter that repeats its edge texels at every level, as clamped sampling of a
/// texture of its own would. Pages stop at level <see cref="TopLevel"/>: an image drawn at less than a sixteenth of
/// its pixels samples that level.
/// </para>
/// Images are placed when first drawn (pages are added as they fill, uploads are of the image's cell only) and
/// stay placed: the UI's images are made once each and kept by name.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    /// <summary>
    /// A page's size: room for the font (its cell is 1056 × 816) and, beside and below it, the sprites of the game's
    /// screen with its HUD. The GL clears a texture's memory when it makes it, about a millisecond for every megabyte
    /// on a software GL, so pages are no larger than that needs.
    /// </summary>
    public const int PageWidth = 2048;

    public const int PageHeight = 1152;
    public const int TopLevel = 4;

    /// <summary>Placement grid: one texel at the top level.</summary>
    public const int Cell = 1 << TopLevel;

    /// <summary>Repeated edge around each image: one texel at the top level.</summary>
    public const int Gutter = Cell;

    /// <summary>Images wider or taller than this keep a texture of their own.</summary>
    public const int MaxSide = 512;

    private const int MaxPages = 3;
    private const int WhiteSide = Cell;

    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlRgba8 = 0x8058;
    private const int GlUnsignedByte = 0x1401;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlTextureMaxLevel = 0x813D;
    private const int GlLinear = 0x2601;
    private const int GlLinearMipmapLinear = 0x2703;
    private const int GlClampToEdge = 0x812F;

    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    private static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri;
    private static readonly delegate* unmanaged<uint, int, uint, int, int, void> TexStorage2D;
    private static readonly delegate* unmanaged<int, uint*, void> GenTextures;

    private readonly List<Page> pages = new(MaxPages);
    private readonly Dictionary<Engine.Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private byte[] cellBuffer = [];

    static UiAtlas()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib))
        {
            return;
        }
        TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)GlEntry(lib, "glad_glTexImage2D");
        TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)GlEntry(lib, "glad_glTexSubImage2D");
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)GlEntry(lib, "glad_glTexParameteri");
        TexStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)GlEntry(lib, "glad_glTexStorage2D");
        GenTextures = (delegate* unmanaged<int, uint*, void>)GlEntry(lib, "glad_glGenTextures");
    }

    /// <summary>
    /// Opens the first page with the white block in it and makes it the library's shapes texture; false, with
    /// <see cref="Available"/> false, when OpenGL could not be reached. Until then nothing is placed.
    /// </summary>
    public bool Open()
    {
        if (Available || pages.Count > 0)
        {
            return Available;
        }
        Available = TexImage2D != null && TexSubImage2D != null && TexParameteri != null && GenTextures != null && TryAddPage();
        if (!Available)
        {
            return false;
        }
        var white = new byte[WhiteSide * WhiteSide * 4];
        white.AsSpan().Fill(255);
        var chain = new byte[MipChain.Size(WhiteSide, WhiteSide, 4)];
        MipChain.Build(white, WhiteSide, WhiteSide, 4, chain);
        if (!TryPlace(WhiteSide, WhiteSide, chain, 4, WhiteSide, out var region))
        {
            Available = false;
            return false;
        }
        // A texel well inside the block: its neighbours at every level are white too.
        White = region with { Origin = region.Origin + new Vector2(WhiteSide / 2f - 0.5f) };
        Raylib.SetShapesTexture(region.Texture, new Rectangle(White.Origin.X, White.Origin.Y, 1, 1));
        return true;
    }

    public bool Available { get; private set; }

    /// <summary>One texel of white, for untextured rectangles (draw it with a 1 × 1 source at its origin).</summary>
    public AtlasRegion White { get; private set; }

    /// <summary>Pages in use.</summary>
    public int PageCount => pages.Count;

    /// <summary>
    /// The place of <paramref name="source"/>, uploaded now if it is new or changed since; false for images that keep
    /// a texture of their own (point-sampled, too large, or no room left).
    /// </summary>
    public bool TryGet(Engine.Texture2D source, out AtlasRegion region)
    {
        region = default;
        if (!Available || !source.Smooth || source.Width > MaxSide || source.Height > MaxSide)
        {
            return false;
        }
        if (entries.TryGetValue(source, out var e))
        {
            if (e.Page < 0)
            {
                return false;
            }
            if (e.Version != source.Version)
            {
                e.Version = source.Version;
                Upload(pages[e.Page], e.X, e.Y, source.Width, source.Height, source.Height, SpriteChain(source), 4);
            }
            region = new AtlasRegion(pages[e.Page].Texture, new Vector2(e.X, e.Y));
            return true;
        }
        var version = source.Version;
        if (!TryPlace(source.Width, source.Height, SpriteChain(source), 4, source.Height, out var page, out var x, out var y))
        {
            entries[source] = new Entry { Page = -1 };
            return false;
        }
        entries[source] = new Entry { Page = page, X = x, Y = y, Version = version };
        region = new AtlasRegion(pages[page].Texture, new Vector2(x, y));
        return true;
    }

    /// <summary>Places an image given as a whole mip chain (<see cref="MipChain.Build"/>) of RGBA (4) or gray-and-alpha (2) pixels.</summary>
    /// <param name="width">The image's width in pixels.</param>
    /// <param name="height">The image's height in pixels.</param>
    /// <param name="chain">Its levels.</param>
    /// <param name="channels">4 for RGBA, 2 for gray and alpha.</param>
    /// <param name="usedHeight">
    /// Rows from the top that are ever sampled, a multiple of <see cref="Cell"/> (or all); only they are placed, with
    /// the last repeated below them as the image's edge.
    /// </param>
    /// <param name="region">Where it went.</param>
    public bool TryPlace(int width, int height, ReadOnlySpan<byte> chain, int channels, int usedHeight, out AtlasRegion region)
    {
        region = default;
        if (!Available || !TryPlace(width, height, chain, channels, usedHeight, out var page, out var x, out var y))
        {
            return false;
        }
        region = new AtlasRegion(pages[page].Texture, new Vector2(x, y));
        return true;
    }

    private bool TryPlace(int width, int height, ReadOnlySpan<byte> chain, int channels, int usedHeight, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (pages.Count == 0 || width <= 0 || height <= 0 || chain.Length != MipChain.Size(width, height, channels))
        {
            return false;
        }
        usedHeight = usedHeight <= 0 || usedHeight >= height ? height : (usedHeight + Cell - 1) / Cell * Cell;
        var wc = (width + 2 * Gutter + Cell - 1) / Cell;
        var hc = (usedHeight + 2 * Gutter + Cell - 1) / Cell;
        for (var i = 0; ; i++)
        {
            if (i == pages.Count && (pages.Count == MaxPages || !TryAddPage()))
            {
                return false;
            }
            if (pages[i].TryAllocate(wc, hc, out var cx, out var cy))
            {
                page = i;
                x = cx * Cell + Gutter;
                y = cy * Cell + Gutter;
                Upload(pages[i], x, y, width, height, usedHeight, chain, channels);
                return true;
            }
        }
    }

    public void Dispose()
    {
        foreach (var p in pages)
        {
            Rlgl.UnloadTexture(p.Texture.Id);
        }
        pages.Clear();
        entries.Clear();
    }

    private static byte[] SpriteChain(Engine.Texture2D source)
    {
        var chain = new byte[MipChain.Size(source.Width, source.Height, 4)];
        MipChain.Build(source.Pixels, source.Width, source.Height, 4, chain);
        return chain;
    }

    private bool TryAddPage()
    {
        uint id = 0;
        GenTextures(1, &id);
        if (id == 0)
        {
            return false;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
        // Sampling set before the storage, so that a GL that sizes a texture's storage from its first level
        // makes room for every level at once rather than again for each.
        TexParameteri(GlTexture2D, GlTextureMaxLevel, TopLevel);
        TexParameteri(GlTexture2D, GlTextureMinFilter, GlLinearMipmapLinear);
        TexParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
        TexParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        TexParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        if (TexStorage2D != null)
        {
            TexStorage2D(GlTexture2D, TopLevel + 1, GlRgba8, PageWidth, PageHeight);
        }
        else
        {
            for (var level = 0; level <= TopLevel; level++)
            {
                TexImage2D(GlTexture2D, level, GlRgba8, PageWidth >> level, PageHeight >> level, 0, GlRgba, GlUnsignedByte, null);
            }
        }
        Rlgl.DisableTexture();
        pages.Add(new Page(new RTexture { Id = id, Width = PageWidth, Height = PageHeight, Mipmaps = TopLevel + 1, Format = PixelFormat.UncompressedR8G8B8A8 }));
        return true;
    }

    /// <summary>
    /// Writes levels 0 to <see cref="TopLevel"/> of the image whose top-left pixel goes at (<paramref name="x"/>, <paramref name="y"/>):
    /// at each level the image's own level, and around it its edge texels repeated out to the cell's bounds.
    /// </summary>
    private void Upload(Page page, int x, int y, int width, int height, int usedHeight, ReadOnlySpan<byte> chain, int channels)
    {
        var cellW = ((width + 2 * Gutter + Cell - 1) / Cell) * Cell;
        var cellH = ((usedHeight + 2 * Gutter + Cell - 1) / Cell) * Cell;
        if (cellBuffer.Length < cellW * cellH * 4)
        {
            cellBuffer = new byte[cellW * cellH * 4];
        }
        // Vertices already queued in the library's batch sample the page when they are drawn: this cell was
        // free, or holds the same image made again, so they show what they were meant to.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(page.Texture.Id);
        var offset = 0;
        var w = width;
        var h = height;
        for (var level = 0; level <= TopLevel; level++)
        {
            var cw = cellW >> level;
            var ch = cellH >> level;
            var g = Gutter >> level;
            var rows = usedHeight == height ? h : Math.Max(1, usedHeight >> level);
            FillCell(cellBuffer, cw, ch, g, chain.Slice(offset, w * h * channels), w, rows, channels);
            fixed (byte* p = cellBuffer)
            {
                TexSubImage2D(GlTexture2D, level, (x - Gutter) >> level, (y - Gutter) >> level, cw, ch, GlRgba, GlUnsignedByte, p);
            }
            if (level < TopLevel)
            {
                offset += w * h * channels;
                w = Math.Max(1, w >> 1);
                h = Math.Max(1, h >> 1);
                if (offset >= chain.Length)
                {
                    // A chain that ended early (a 1 × 1 image): its last level stands for the rest.
                    offset -= w * h * channels;
                }
            }
        }
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Writes a <paramref name="cw"/> × <paramref name="ch"/> RGBA cell: the <paramref name="w"/> × <paramref name="h"/> image
    /// (RGBA, or gray and alpha read as gray in each colour channel) at (<paramref name="g"/>, <paramref name="g"/>), and
    /// every texel around it a copy of the image's nearest edge texel.
    /// </summary>
    internal static void FillCell(Span<byte> cell, int cw, int ch, int g, ReadOnlySpan<byte> image, int w, int h, int channels)
    {
        var right = Math.Max(0, Math.Min(w, cw - g));
        for (var row = 0; row < ch; row++)
        {
            var dst = cell.Slice(row * cw * 4, cw * 4);
            var src = image.Slice(Math.Clamp(row - g, 0, h - 1) * w * channels, w * channels);
            var inner = dst.Slice(g * 4, right * 4);
            if (channels == 4)
            {
                src[..(right * 4)].CopyTo(inner);
            }
            else
            {
                for (var x = 0; x < right; x++)
                {
                    // Gray and alpha reads as gray in each colour channel.
                    var gray = src[2 * x];
                    inner[4 * x] = inner[4 * x + 1] = inner[4 * x + 2] = gray;
                    inner[4 * x + 3] = src[2 * x + 1];
                }
            }
            var first = BinaryPrimitives.ReadUInt32LittleEndian(inner);
            var last = BinaryPrimitives.ReadUInt32LittleEndian(inner[((right - 1) * 4)..]);
            MemoryMarshal.Cast<byte, uint>(dst[..(g * 4)]).Fill(first);
            MemoryMarshal.Cast<byte, uint>(dst[((g + right) * 4)..]).Fill(last);
        }
    }

    private static nint GlEntry(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var address) ? *(nint*)address : 0;

    private sealed class Entry
    {
        public int Page;
        public int X;
        public int Y;
        public int Version;
    }

    private sealed class Page(RTexture texture) : CellSkyline(PageWidth / Cell, PageHeight / Cell)
    {
        public RTexture Texture { get; } = texture;
    }
}

/// <summary>Free space of a grid of cells as a skyline: how far down each column is taken.</summary>
internal class CellSkyline(int columns, int rows)
{
    private readonly int[] skyline = new int[columns];

    /// <summary>The lowest, then leftmost, free place of <paramref name="wc"/> × <paramref name="hc"/> cells.</summary>
    public bool TryAllocate(int wc, int hc, out int cx, out int cy)
    {
        cx = cy = 0;
        var best = int.MaxValue;
        for (var x = 0; x + wc <= skyline.Length; x++)
        {
            var y = 0;
            for (var i = x; i < x + wc; i++)
            {
                y = Math.Max(y, skyline[i]);
            }
            if (y + hc <= rows && y < best)
            {
                best = y;
                cx = x;
            }
        }
        if (best == int.MaxValue)
        {
            return false;
        }
        cy = best;
        for (var i = cx; i < cx + wc; i++)
        {
            skyline[i] = cy + hc;
        }
        return true;
    }
}
