using Salvo.DeviceStandIn;
using Salvo.Engine;

namespace Salvo.Desktop;

/// <summary>
/// Reads the commonest command lines (nothing, or a few of the window's options each given once as <c>--name value</c>
/// with a value that is plainly good) without building the full command line, which takes a start some tens of
/// milliseconds. Anything else (another option, another spelling, a value that starts like an option, a response file
/// or the help's names, a value out of range, a folder that cannot be used) is left to <see cref="CommandLineDefinition"/>,
/// which gives its options, help and errors as ever: what this reads, it reads to the same options.
/// </summary>
internal static class QuickCommandLine
{
    /// <summary>The options read here, each with one value.</summary>
    private static readonly string[] Names = ["--data-dir", "--cache-dir", "--frames", "--fps", "--seed", "--level", "--window", "--screenshot"];

    /// <summary>The options <paramref name="args"/> ask for, or null for a command line only the full one reads.</summary>
    public static LaunchOptions? TryRead(IReadOnlyList<string> args)
    {
        if (args.Count % 2 != 0)
        {
            return null;
        }
        var values = new string?[Names.Length];
        for (var i = 0; i < args.Count; i += 2)
        {
            var n = Array.IndexOf(Names, args[i]);
            var value = args[i + 1];
            if (n < 0 || values[n] is not null || !PlainValue(value))
            {
                return null;
            }
            values[n] = value;
        }
        var (dataDir, cacheDir, screenshot) = (values[0], values[1], values[7]);
        if (!Whole(values[2], 1, int.MaxValue, out var frames) || !Whole(values[3], 0, 1000, out var fps)
            || !Whole(values[4], int.MinValue, int.MaxValue, out var seed) || !Whole(values[5], 1, CommandLineDefinition.LevelCount, out var level))
        {
            return null;
        }
        (int Width, int Height)? window = null;
        if (values[6] is { } size)
        {
            if (!CommandLineDefinition.TryParseWindow(size, out var s))
            {
                return null;
            }
            window = s;
        }
        var folders = UserFolders.Choose(FolderFacts.Current, dataDir, cacheDir);
        if (DataFolder.Unusable(folders.Data, CommandLineDefinition.LogFileName) is not null
            || (cacheDir is not null && (string.IsNullOrWhiteSpace(cacheDir) || DataFolder.Unusable(cacheDir, null) is not null)))
        {
            return null;
        }
        var given = new HashSet<string>();
        for (var n = 0; n < Names.Length; n++)
        {
            if (values[n] is not null)
            {
                given.Add(Names[n]);
            }
        }
        return new LaunchOptions
        {
            DataDir = folders.Data,
            DataDirGiven = dataDir is not null,
            CacheDir = folders.Cache,
            FormerCacheDirs = folders.Former,
            Seed = seed,
            Level = level,
            Frames = frames,
            ScreenshotPath = screenshot,
            Sdk = new StandInSettings(),
            WindowWidth = window?.Width ?? Hosting.WindowHost.DefaultWidth,
            WindowHeight = window?.Height ?? Hosting.WindowHost.DefaultHeight,
            Fps = fps ?? 60,
            Given = given,
        };
    }

    /// <summary>
    /// False for a value the full command line could read as something else: empty, like an option or a response file,
    /// or one of the help's names.
    /// </summary>
    private static bool PlainValue(string value)
        => value.Length > 0 && value[0] is not ('-' or '@' or '[') && value is not ("/?" or "/h") && value.Trim().Length == value.Length;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> as the full command line reads it, or none given.</summary>
    private static bool Whole(string? text, int min, int max, out int? value)
    {
        value = null;
        if (text is null)
        {
            return true;
        }
        if (CommandLineDefinition.TryParseWhole(text, min, max, out var v))
        {
            value = v;
            return true;
        }
        return false;
    }
}
