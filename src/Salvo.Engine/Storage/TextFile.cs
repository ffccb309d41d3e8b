using System.Text;

namespace Salvo.Engine;

/// <summary>Whole-file text reading and writing, in UTF-8 without byte-order mark.</summary>
public static class TextFile
{
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Ending of the temporary files of <see cref="WriteAllTextAtomic"/>: ".NAME.XXXXXXXX.tmp" beside NAME.</summary>
    public const string TemporarySuffix = ".tmp";

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>True when <paramref name="name"/> is a temporary file that a whole-file write of <paramref name="target"/> makes.</summary>
    public static bool IsTemporaryOf(string name, string target)
    {
        var head = "." + target + ".";
        if (name.Length != head.Length + 8 + TemporarySuffix.Length
            || !name.StartsWith(head, StringComparison.Ordinal) || !name.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var c in name.AsSpan(head.Length, 8))
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }
        return true;
    }

    public static string ReadAllText(string path) => File.ReadAllText(path, Utf8);

    /// <summary>
    /// Replaces a file of the data folder in one step, as <see cref="WriteAllTextAtomic"/> does, but never throws
    /// for storage reasons: a failure keeps the old file, is reported once to the player and returns false.
    /// </summary>
    public static bool TryWriteAllTextAtomic(string path, string text) => Runtime.Current.Data.TryWrite(path, text);

    /// <summary>
    /// Replaces the file in one step: the text goes to a temporary file in the same directory, is flushed to
    /// the disk, and then takes the old file's place. A crash leaves either the old or the new whole file.
    /// </summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + TemporarySuffix);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8.GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
            throw;
        }
    }
}
