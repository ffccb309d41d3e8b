using System.Globalization;
using Salvo.Game;

namespace Salvo.Headless;

/// <summary>
/// The fair candidate of each day, found once a process (by <see cref="DailyCheck"/>) and kept in the cache folder
/// when one is set, so that a later start knows it at once. Asking for a day that is being checked waits for that
/// check; every way of finding the answer gives the same one.
/// </summary>
public static class DailyChecks
{
    /// <summary>The cache file: one line a day, "yyyy-MM-dd N" with the level rules' version after it.</summary>
    public const string FileName = "daily-levels.txt";

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<DateOnly, Lazy<int>> Known = new();
    private static readonly Lock Gate = new();
    private static string? folder;

    /// <summary>The cache folder the answers are kept in (null: none; they are then found again in every process).</summary>
    public static string? CacheFolder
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
            }
        }
    }

    /// <summary>A run's pick that asks this process's answers.</summary>
    public static DailyPick Pick(Func<DateOnly, (string? Path, string? Problem)>? saveRun = null) => new() { Attempt = Attempt, SaveRun = saveRun };

    /// <summary>The fair candidate of <paramref name="date"/>: kept, or found now (which takes a few seconds).</summary>
    public static int Attempt(DateOnly date)
        => Known.GetOrAdd(date, d => new Lazy<int>(() => Apart(() => Find(d)), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Runs <paramref name="find"/> on a thread of its own, with no run current, and waits for it: the check plays runs
    /// of its own, each current while it plays and none once it ends, which must not touch the run that asked.
    /// </summary>
    private static int Apart(Func<int> find)
    {
        var result = 0;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? fault = null;
        Thread thread;
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                try
                {
                    result = find();
                }
#pragma warning disable CA1031 // thrown again on the thread that asked
                catch (Exception e)
                {
                    fault = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                }
#pragma warning restore CA1031
            })
            { IsBackground = true, Name = "Daily level check" };
            thread.Start();
        }
        thread.Join();
        fault?.Throw();
        return result;
    }

    /// <summary>Starts finding <paramref name="date"/>'s candidate on a thread of its own, so that it is known when a player asks.</summary>
    public static void Prefetch(DateOnly date)
    {
        using (ExecutionContext.SuppressFlow())
        {
            new Thread(() => Attempt(date)) { IsBackground = true, Name = "Daily level prefetch", Priority = ThreadPriority.BelowNormal }.Start();
        }
    }

    private static int Find(DateOnly date)
    {
        var day = DailyLevel.Text(date);
        var version = DailyLevel.RulesVersion.ToString(CultureInfo.InvariantCulture);
        var path = CacheFolder is { } dir ? Path.Combine(dir, FileName) : null;
        if (path is not null && Read(path, day, version) is { } kept)
        {
            return kept;
        }
        var (attempt, _) = DailyCheck.Choose(date);
        if (path is not null)
        {
            try
            {
                lock (Gate)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.AppendAllText(path, string.Create(CultureInfo.InvariantCulture, $"{day} {attempt} {version}\n"));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not kept: the next start checks the day again.
            }
        }
        return attempt;
    }

    private static int? Read(string path, string day, string version)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            foreach (var line in File.ReadLines(path))
            {
                var parts = line.Split(' ');
                if (parts.Length == 3 && parts[0] == day && parts[2] == version
                    && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var attempt) && attempt < DailyLevel.MaxAttempts)
                {
                    return attempt;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
