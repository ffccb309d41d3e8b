using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Salvo.Engine;

namespace Salvo.Game.Art;

/// <summary>
/// Keeps the painted pixels of the game's drawn sprites in one file in the cache folder, so a start reads the art
/// instead of painting it again. The file is made for the exact build of the art code (the identities of the game
/// and engine assemblies) and each sprite's pixels carry a checksum: after an update, or when the file is damaged,
/// the sprites are painted as usual and the file is written anew.
/// </summary>
public static class ArtCache
{
    public const string FileName = "art-cache.bin";

    private const int FormatVersion = 1;
    private const int ChecksumBytes = 8;
    private const int HeaderBytes = 8 + 4 + 32 + 4;

    /// <summary>A sprite with an empty name and no pixels: its two lengths and its checksum.</summary>
    private const int SmallestEntryBytes = 4 + 4 + ChecksumBytes;

    /// <summary>Far more sprites, and longer names, than the game draws: a file claiming more is damaged.</summary>
    private const int MaxSprites = 1 << 16;

    private const int MaxNameBytes = 1024;
    private static ReadOnlySpan<byte> Magic => "SALVOART"u8;

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, byte[]> Painted = new(StringComparer.Ordinal);
    private static Dictionary<string, byte[]>? stored;
    private static string? folder;
    private static bool changed;

    /// <summary>The folder that holds the file (the cache folder); null (the default) keeps nothing between runs.</summary>
    public static string? Folder
    {
        get
        {
            lock (Gate)
            {
                return folder;
            }
        }
        set
        {
            lock (Gate)
            {
                folder = value;
                stored = null;
            }
        }
    }

    /// <summary>Reads the file now (on the calling thread) rather than at the first sprite drawn.</summary>
    public static void Preload()
    {
        lock (Gate)
        {
            if (folder is not null)
            {
                stored ??= Load(Path.Combine(folder, FileName));
            }
        }
    }

    /// <summary>Fills <paramref name="pixels"/> with the stored sprite <paramref name="name"/>; false when none of that size is kept.</summary>
    internal static bool TryRead(string name, byte[] pixels)
    {
        lock (Gate)
        {
            if (folder is null)
            {
                return false;
            }
            stored ??= Load(Path.Combine(folder, FileName));
            if (!stored.TryGetValue(name, out var bytes) || bytes.Length != pixels.Length)
            {
                return false;
            }
            bytes.CopyTo(pixels, 0);
            Painted[name] = bytes;
            return true;
        }
    }

    /// <summary>Notes a sprite just painted, for the next <see cref="Save"/>.</summary>
    internal static void Remember(string name, byte[] pixels)
    {
        lock (Gate)
        {
            if (folder is null)
            {
                return;
            }
            Painted[name] = pixels;
            changed = true;
        }
    }

    /// <summary>
    /// Writes the file when sprites were painted since it was read (whole or not at all); returns whether it wrote.
    /// A folder that refuses the file only costs the next start the painting (<see cref="CacheFiles.TryWrite"/>).
    /// </summary>
    public static bool Save()
    {
        string path;
        byte[] bytes;
        lock (Gate)
        {
            if (folder is null || !changed)
            {
                return false;
            }
            path = Path.Combine(folder, FileName);
            bytes = Write(Painted);
            stored = new Dictionary<string, byte[]>(Painted, StringComparer.Ordinal);
            changed = false;
        }
        return CacheFiles.TryWrite(path, bytes);
    }

    /// <summary>The build of the art code the file belongs to.</summary>
    internal static byte[] BuildKey()
    {
        var key = new byte[32];
        typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(key);
        typeof(Texture2D).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(key.AsSpan(16));
        return key;
    }

    /// <summary>The file's bytes: a header with the build key, then each sprite's name, pixels and their checksum.</summary>
    internal static byte[] Write(IReadOnlyDictionary<string, byte[]> sprites)
    {
        using var ms = new MemoryStream();
        ms.Write(Magic);
        Int(ms, FormatVersion);
        ms.Write(BuildKey());
        Int(ms, sprites.Count);
        foreach (var (name, pixels) in sprites)
        {
            var n = Encoding.UTF8.GetBytes(name);
            Int(ms, n.Length);
            ms.Write(n);
            Int(ms, pixels.Length);
            ms.Write(pixels);
            ms.Write(XxHash3.Hash(pixels));
        }
        return ms.ToArray();
    }

    private static void Int(MemoryStream ms, int v)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(number, v);
        ms.Write(number);
    }

    /// <summary>
    /// The sprites in a file. A file of another build gives none. A file whose size is not the one its sprites'
    /// lengths add up to (cut short, grown, or claiming more than it holds) is damaged and gives none either: the
    /// lengths are walked first, without reading any pixels, and only a file that ends exactly where its last sprite
    /// does is read further. In a file of the right size, a sprite whose checksum fails is left out (and the file
    /// counted as damaged). <paramref name="damaged"/> tells that the file should be written anew.
    /// </summary>
    internal static Dictionary<string, byte[]> Read(Stream file, out bool damaged)
    {
        var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        damaged = true;
        var length = file.Length;
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (length < HeaderBytes || file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes || !header.StartsWith(Magic))
        {
            return result;
        }
        if (BinaryPrimitives.ReadInt32LittleEndian(header[Magic.Length..]) != FormatVersion || !header.Slice(Magic.Length + 4, 32).SequenceEqual(BuildKey()))
        {
            damaged = false;
            return result;
        }
        var count = BinaryPrimitives.ReadInt32LittleEndian(header[(HeaderBytes - 4)..]);
        if (count < 0 || count > MaxSprites || count > (length - HeaderBytes) / SmallestEntryBytes)
        {
            return result;
        }
        var entries = new List<(string Name, long At, int Length)>();
        Span<byte> name = stackalloc byte[MaxNameBytes];
        long at = HeaderBytes;
        for (var i = 0; i < count; i++)
        {
            var nameLength = ReadInt(file, at);
            if (nameLength is < 0 or > MaxNameBytes || length - at < SmallestEntryBytes + (long)nameLength)
            {
                return result;
            }
            file.ReadExactly(name[..nameLength]);
            var pixels = ReadInt(file, at + 4 + nameLength);
            at += 4 + nameLength + 4;
            if (pixels < 0 || length - at < (long)pixels + ChecksumBytes)
            {
                return result;
            }
            entries.Add((Encoding.UTF8.GetString(name[..nameLength]), at, pixels));
            at += (long)pixels + ChecksumBytes;
        }
        if (at != length)
        {
            return result;
        }
        damaged = false;
        Span<byte> sum = stackalloc byte[ChecksumBytes];
        Span<byte> kept = stackalloc byte[ChecksumBytes];
        foreach (var (spriteName, pixelsAt, pixelLength) in entries)
        {
            var pixels = new byte[pixelLength];
            file.Position = pixelsAt;
            file.ReadExactly(pixels);
            file.ReadExactly(kept);
            XxHash3.Hash(pixels, sum);
            if (sum.SequenceEqual(kept))
            {
                result[spriteName] = pixels;
            }
            else
            {
                damaged = true;
            }
        }
        return result;
    }

    /// <summary>The number at <paramref name="at"/>, leaving the stream just after it.</summary>
    private static int ReadInt(Stream file, long at)
    {
        Span<byte> number = stackalloc byte[4];
        file.Position = at;
        file.ReadExactly(number);
        return BinaryPrimitives.ReadInt32LittleEndian(number);
    }

    private static Dictionary<string, byte[]> Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return new Dictionary<string, byte[]>(StringComparer.Ordinal);
            }
            using var file = File.OpenRead(path);
            var sprites = Read(file, out var damaged);
            if (damaged)
            {
                // Written anew at the next save, whether or not any sprite is painted before it.
                Log.Info($"The painted art in {path} is damaged; what it does not hold whole is painted again and the file is written anew.");
                changed = true;
            }
            return sprites;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The painted art in {path} could not be read ({e.Message}); it is painted again.");
            return new Dictionary<string, byte[]>(StringComparer.Ordinal);
        }
    }
}
