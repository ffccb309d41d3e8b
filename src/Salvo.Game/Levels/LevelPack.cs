using System.Globalization;
using System.Text.RegularExpressions;

namespace Salvo.Game;

/// <summary>
/// A folder of level files read and checked as a whole: level01.json, level02.json, … levelNN.json, N from 1 to
/// <see cref="MaxLevels"/>. N is the highest such file in the folder; a number below it with no file is a fault
/// ("the file is missing"), as is a file named like a level that is not one of these (level51.json, level7.json,
/// Level01.json). Other files and all subfolders are not read. Each level file is read once, here: a pack is played
/// from what was read and checked, never half loaded.
/// </summary>
public sealed partial class LevelPack
{
    /// <summary>A pack holds at most this many levels, as many as the game's own.</summary>
    public const int MaxLevels = SceneManager.LastLevel;

    private readonly List<(string File, LevelFaults Faults)> faulty = new();
    private readonly List<LevelData> levels = new();

    private LevelPack(string folder) => Folder = folder;

    /// <summary>The folder as a full path (as given when it is not a usable path).</summary>
    public string Folder { get; }

    /// <summary>Why the folder itself cannot be read (missing, a file, unreadable); null when it could be.</summary>
    public string? Problem { get; private set; }

    /// <summary>The files that have faults, in the order of their names, with their faults (bounded as <see cref="LevelFaults"/> bounds them).</summary>
    public IReadOnlyList<(string File, LevelFaults Faults)> Faulty => faulty;

    /// <summary>How many files were judged: the N level files (missing ones included) and those named like a level out of sequence.</summary>
    public int Files { get; private set; }

    /// <summary>The levels 1 to N; complete only when the pack <see cref="IsGood"/>.</summary>
    public IReadOnlyList<LevelData> Levels => levels;

    public bool IsGood => Problem is null && faulty.Count == 0;

    /// <summary>
    /// Reads and checks the pack in <paramref name="folder"/>. With <paramref name="count"/> the folder must hold
    /// exactly levels 1 to <paramref name="count"/> (the game's own fifty); without it, N is the highest level found.
    /// </summary>
    public static LevelPack Read(string folder, int? count = null)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new LevelPack(folder) { Problem = $"'{folder}' is not a usable path ({e.Message})." };
        }
        var pack = new LevelPack(full);
        if (File.Exists(full))
        {
            pack.Problem = $"{full} is a file, not a folder.";
            return pack;
        }
        if (!Directory.Exists(full))
        {
            pack.Problem = $"the folder {full} does not exist.";
            return pack;
        }
        List<string> names;
        try
        {
            names = Directory.EnumerateFiles(full).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            pack.Problem = $"the folder {full} cannot be read ({e.Message}).";
            return pack;
        }

        var strays = new List<(string, LevelFaults)>();
        var highest = 0;
        foreach (var name in names)
        {
            if (Number(name) is { } n)
            {
                highest = Math.Max(highest, n);
            }
            else if (LevelLike().IsMatch(name))
            {
                strays.Add((name, new LevelFaults(OutOfSequence().IsMatch(name)
                    ? $"not read: a pack holds at most {MaxLevels} levels, level01.json to level{MaxLevels:00}.json"
                    : $"not read: a pack's level files are named level01.json to level{MaxLevels:00}.json, with two digits, in lower case")));
            }
        }
        var last = count ?? Math.Max(highest, 1);
        for (var index = 1; index <= last; index++)
        {
            var name = FileName(index);
            var faults = LevelFile.Check(Path.Combine(full, name), out var level);
            if (faults.Count > 0)
            {
                pack.faulty.Add((name, faults));
            }
            else
            {
                pack.levels.Add(level!);
            }
        }
        pack.faulty.AddRange(strays);
        pack.Files = last + strays.Count;
        return pack;
    }

    /// <summary>The file of level <paramref name="index"/>: levelNN.json.</summary>
    public static string FileName(int index) => string.Format(CultureInfo.InvariantCulture, "level{0:00}.json", index);

    /// <summary>Writes one line per fault ("levelNN.json: fault") and a summary line; the folder must have been readable.</summary>
    public void Report(TextWriter to)
    {
        foreach (var (file, faults) in faulty)
        {
            foreach (var fault in faults)
            {
                to.WriteLine($"{file}: {fault}");
            }
        }
        to.WriteLine(faulty.Count == 0
            ? string.Create(CultureInfo.InvariantCulture, $"All {Files} level files in {Folder} are good.")
            : string.Create(CultureInfo.InvariantCulture, $"{faulty.Count} of {Files} level files in {Folder} have faults."));
    }

    /// <summary>The level a file's name makes it (levelNN.json, 01 to <see cref="MaxLevels"/>), or null.</summary>
    private static int? Number(string name)
        => name.Length == 12 && name.StartsWith("level", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal)
            && char.IsAsciiDigit(name[5]) && char.IsAsciiDigit(name[6]) && (name[5] - '0') * 10 + (name[6] - '0') is var n && n >= 1 && n <= MaxLevels
            ? n
            : null;

    [GeneratedRegex(@"^level\d+\.json$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex LevelLike();

    [GeneratedRegex(@"^level\d\d\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex OutOfSequence();
}
