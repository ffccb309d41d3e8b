using System.Globalization;

namespace Salvo.Engine;

/// <summary>
/// The folder that holds the player's saves, preferences and log, and what the run knows about writing
/// to it. A folder that cannot be written does not stop the game: the player is told once (a warning in
/// the log and <see cref="Notice"/> for the host to show) and plays on with progress kept in memory.
/// Every failed write of a file is reported once, until a write of that file succeeds again.
/// </summary>
public sealed class DataFolder
{
    /// <summary>Damaged copies kept per file; the oldest goes first.</summary>
    public const int MaxDamagedCopies = 5;

    private const string DamagedSuffix = ".damaged";

    private readonly object gate = new();
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);
    private readonly Func<double> clock;
    private readonly Action<string, string> writer;
    private readonly Func<TimeProvider> wallClock;
    private bool folderUnwritable;

    /// <param name="path">The folder; it is created when missing.</param>
    /// <param name="clock">Unscaled seconds of the run, to time the notice.</param>
    /// <param name="writer">Writes a whole file in one step; null uses <see cref="TextFile.WriteAllTextAtomic"/>.</param>
    /// <param name="wallClock">The wall clock that dates damaged copies; the system clock when null.</param>
    public DataFolder(string path, Func<double> clock, Action<string, string>? writer = null, Func<TimeProvider>? wallClock = null)
    {
        Path = path;
        this.clock = clock;
        this.writer = writer ?? TextFile.WriteAllTextAtomic;
        this.wallClock = wallClock ?? (static () => TimeProvider.System);
    }

    /// <summary>The wall-clock time now, in UTC (it dates damaged copies).</summary>
    private DateTime Now => wallClock().GetUtcNow().UtcDateTime;

    public string Path { get; }

    /// <summary>The first storage problem of the run, in words for the player; null while all is well.</summary>
    public string? Notice { get; private set; }

    /// <summary>Unscaled run time at which <see cref="Notice"/> was set.</summary>
    public double NoticeTime { get; private set; }

    /// <summary>A storage failure in a few plain words: "no permission to write", "the disk is full", or the system's message.</summary>
    public static string Reason(Exception e)
        => e is UnauthorizedAccessException
            ? "no permission to write"
            : e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("disk full", StringComparison.OrdinalIgnoreCase)
                ? "the disk is full"
                : e.Message;

    /// <summary>
    /// <see cref="Reason(Exception)"/> for a failure to write <paramref name="path"/>: a folder standing where the
    /// file belongs is said as such, where the system reports it as a refused permission.
    /// </summary>
    public static string Reason(Exception e, string path)
        => Directory.Exists(path) ? "a folder is in its place" : Reason(e);

    /// <summary>The failures a writer of the player's files can meet: no permission, no space, a folder in the way.</summary>
    public static bool IsStorageFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>
    /// Why <paramref name="path"/> cannot serve as the data folder at all, in one line, or null when it can:
    /// it must be a non-empty path, not a file nor under one, and the log file inside it must not be a folder.
    /// A folder that exists but cannot be written is not refused here: the game then runs without saving.
    /// </summary>
    public static string? Unusable(string path, string? logFileName)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "the data folder path is empty.";
        }
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path ({e.Message}).";
        }
        if (File.Exists(full))
        {
            return $"'{full}' is a file, not a folder.";
        }
        for (var dir = System.IO.Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = System.IO.Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
            {
                return $"'{full}' lies under '{dir}', which is a file, not a folder.";
            }
            if (Directory.Exists(dir))
            {
                break;
            }
        }
        if (logFileName is not null && Directory.Exists(System.IO.Path.Combine(full, logFileName)))
        {
            return $"'{System.IO.Path.Combine(full, logFileName)}' is a folder where the log file belongs; move it away.";
        }
        return null;
    }

    /// <summary>Creates the folder if needed and checks that a file can be written in it; a failure becomes the notice.</summary>
    public bool Open()
    {
        var probe = System.IO.Path.Combine(Path, ".write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(Path);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            lock (gate)
            {
                folderUnwritable = true;
            }
            Raise($"Progress cannot be saved: {Reason(e)} in {Path}. The game plays on without saving.");
            return false;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/> in one step. A failure leaves the old file
    /// untouched, is reported once (not on every attempt) and returns false; it never throws for storage reasons.
    /// </summary>
    public bool TryWrite(string path, string text)
    {
        try
        {
            writer(path, text);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            ReportWriteFailure(path, Reason(e, path));
            return false;
        }
        lock (gate)
        {
            if (!failing.Remove(path))
            {
                return true;
            }
        }
        Log.Info($"{System.IO.Path.GetFileName(path)} is being saved again.");
        return true;
    }

    /// <summary>
    /// Reports that <paramref name="path"/> cannot be written, once until it is written again. The player is told
    /// that progress cannot be saved once while any file is failing: the files that fail with it are logged as
    /// information, so that a full disk is one warning, not one per save file.
    /// </summary>
    public void ReportWriteFailure(string path, string reason)
    {
        bool quiet;
        bool already;
        lock (gate)
        {
            already = failing.Count > 0;
            if (!failing.Add(path))
            {
                return;
            }
            // The folder's own notice already told the player that nothing in it is saved.
            quiet = folderUnwritable;
        }
        var name = System.IO.Path.GetFileName(path);
        if (quiet)
        {
            return;
        }
        if (already)
        {
            Log.Info($"{name} could not be written either ({reason}); the saved file is unchanged.");
            return;
        }
        Raise($"Progress cannot be saved: {name} could not be written ({reason}). The game plays on; the saved file is unchanged.");
    }

    /// <summary>Logs a storage problem; the first of the run becomes the notice.</summary>
    private void Raise(string message)
    {
        lock (gate)
        {
            if (Notice is null)
            {
                Notice = message;
                NoticeTime = clock();
            }
        }
        Log.Warning(message);
    }

    /// <summary>
    /// Moves a damaged <paramref name="path"/> aside under a name of its own, "NAME.damaged-YYYYMMDD-HHMMSS"
    /// (UTC, with a counter when taken), keeping at most <see cref="MaxDamagedCopies"/> copies of that file,
    /// oldest dropped first. Returns the new path, or null with the reason when the move failed.
    /// </summary>
    public string? MoveAsideDamaged(string path, out string? failure)
    {
        failure = null;
        var stamp = path + DamagedSuffix + "-" + Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            failure = e.Message;
            return null;
        }
        DropOldDamagedCopies(path);
        return aside;
    }

    /// <summary>The damaged copies of <paramref name="path"/>, oldest first (names sort by their time stamps).</summary>
    public static List<string> DamagedCopies(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        var prefix = System.IO.Path.GetFileName(path) + DamagedSuffix;
        var copies = new List<string>();
        if (!Directory.Exists(dir))
        {
            return copies;
        }
        foreach (var f in Directory.EnumerateFiles(dir, prefix + "*"))
        {
            copies.Add(f);
        }
        // "X.damaged" (an older form) sorts first, then stamps in time order; "-2" after the same second.
        copies.Sort(static (a, b) => CompareCopies(a, b));
        return copies;
    }

    private static int CompareCopies(string a, string b)
    {
        var stampA = StampPart(a);
        var stampB = StampPart(b);
        var c = string.CompareOrdinal(stampA.Stamp, stampB.Stamp);
        return c != 0 ? c : stampA.Counter.CompareTo(stampB.Counter);
    }

    private static (string Stamp, int Counter) StampPart(string file)
    {
        var name = System.IO.Path.GetFileName(file);
        var at = name.LastIndexOf(DamagedSuffix, StringComparison.Ordinal);
        var rest = at < 0 ? "" : name[(at + DamagedSuffix.Length)..];
        // rest is "", "-YYYYMMDD-HHMMSS" or "-YYYYMMDD-HHMMSS-N".
        if (rest.Length > 16 && rest[16] == '-' && int.TryParse(rest.AsSpan(17), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return (rest[..16], n);
        }
        return (rest, 1);
    }

    private static void DropOldDamagedCopies(string path)
    {
        var copies = DamagedCopies(path);
        for (var i = 0; i < copies.Count - MaxDamagedCopies; i++)
        {
            try
            {
                File.Delete(copies[i]);
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                // An old copy that cannot be removed is simply kept.
            }
        }
    }

    /// <summary>
    /// Removes the temporary files that an interrupted whole-file write of any of <paramref name="fileNames"/>
    /// in this folder left behind (".NAME.XXXXXXXX.tmp"). Only call it when no write of those files is under way.
    /// </summary>
    public void RemoveStaleTemporaries(params string[] fileNames)
    {
        try
        {
            if (!Directory.Exists(Path))
            {
                return;
            }
            foreach (var f in Directory.EnumerateFiles(Path, ".*" + TextFile.TemporarySuffix))
            {
                var name = System.IO.Path.GetFileName(f);
                if (Array.Exists(fileNames, target => TextFile.IsTemporaryOf(name, target)))
                {
                    File.Delete(f);
                }
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // A read-only folder keeps its leftovers; they do no harm.
        }
    }
}
