using Salvo.Engine;

namespace Salvo.Game.Art;

/// <summary>
/// Writes and moves the files of the cache folder: what a start can make again (the painted art, the font atlas), kept
/// apart from the player's saves. Each is only an optimisation, so a folder that refuses a file never stops the game:
/// the run tells it once, in one log line, and writes nothing more there. The folder is made when a file is first
/// written, so a start that has nothing to write costs nothing.
/// </summary>
public static class CacheFiles
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal);

    /// <summary>Writes <paramref name="path"/> whole or not at all (a temporary file renamed over it); false when the folder refused it.</summary>
    public static bool TryWrite(string path, byte[] bytes)
    {
        var folder = FolderOf(path);
        lock (Gate)
        {
            if (Refused.Contains(folder))
            {
                return false;
            }
        }
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(folder, e);
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Notes that <paramref name="folder"/> takes no files this run, telling it the first time.</summary>
    private static void Refuse(string folder, Exception fault)
    {
        bool first;
        lock (Gate)
        {
            first = Refused.Add(folder);
        }
        if (first)
        {
            Log.Info($"The cache folder {folder} cannot be written ({fault.Message}); the font atlas and the painted art are made again at each start.");
        }
    }

    /// <summary>
    /// Moves each of <paramref name="fileNames"/> found in one of <paramref name="formerFolders"/> (where older versions
    /// kept the caches, beside the saves) into <paramref name="folder"/>, so that a start reads the caches from one place
    /// only. A file the cache folder already holds, or one that cannot be moved, is deleted from the former folder: it is
    /// made again if need be. Returns how many were moved; one log line tells of it (or, when the cache folder cannot
    /// take them, the one line <see cref="TryWrite"/> would have given).
    /// </summary>
    public static int MoveFromFormerFolders(string folder, IReadOnlyList<string> formerFolders, IReadOnlyList<string> fileNames)
    {
        var moved = 0;
        Exception? fault = null;
        for (var f = 0; f < formerFolders.Count; f++)
        {
            if (formerFolders[f] == folder)
            {
                continue;
            }
            for (var n = 0; n < fileNames.Count; n++)
            {
                var old = Path.Combine(formerFolders[f], fileNames[n]);
                if (!File.Exists(old))
                {
                    continue;
                }
                var target = Path.Combine(folder, fileNames[n]);
                try
                {
                    if (!File.Exists(target))
                    {
                        Directory.CreateDirectory(folder);
                        File.Move(old, target);
                        moved++;
                        continue;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    fault ??= e;
                }
                TryDelete(old);
                TryDelete(old + ".tmp");
            }
        }
        if (fault is not null)
        {
            Refuse(Key(folder), fault);
        }
        else if (moved > 0)
        {
            Log.Info($"Moved {moved} cache file(s) from beside the saves to the cache folder {folder}.");
        }
        return moved;
    }

    private static string FolderOf(string path) => Key(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");

    /// <summary>One spelling of a folder, so that the run knows it refused however it was named.</summary>
    private static string Key(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is: nothing reads a cache from there any more.
        }
    }
}
