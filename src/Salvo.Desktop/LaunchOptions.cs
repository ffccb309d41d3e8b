using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Desktop;

/// <summary>Everything the command line decides about one run of the program.</summary>
internal sealed record LaunchOptions
{
    public required string DataDir { get; init; }

    /// <summary>True when --data-dir was on the command line (<see cref="DataDir"/> is otherwise the default folder).</summary>
    public bool DataDirGiven { get; init; }

    /// <summary>
    /// The folder of the caches a start can make again (the font atlas, the painted art), from --cache-dir, --data-dir
    /// or the platform's cache folder (<see cref="UserFolders"/>).
    /// </summary>
    public required string CacheDir { get; init; }

    /// <summary>Folders older versions kept the caches in, which a window start moves them out of (<see cref="UserFolders.Former"/>).</summary>
    public IReadOnlyList<string> FormerCacheDirs { get; init; } = [];

    /// <summary>Seed of the game's random numbers; null takes one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Level written to the preference of the level started last before the first scene opens.</summary>
    public int? Level { get; init; }

    /// <summary>The folder of a level pack to play in place of the game's own levels (--levels), as given.</summary>
    public string? LevelsDir { get; init; }

    /// <summary>The pack in <see cref="LevelsDir"/>, read and found good before the run (the launcher reads it); null plays the fifty.</summary>
    public Salvo.Game.LevelSet? Levels { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? InputScriptPath { get; init; }

    public bool Headless { get; init; }

    /// <summary>Levels for the autoplayer to play, in order; null runs the game normally.</summary>
    public IReadOnlyList<int>? AutoplayLevels { get; init; }

    /// <summary>The autoplayer's random error on each drag, in whole pixels either way (0: exact).</summary>
    public int AutoplayJitter { get; init; }

    /// <summary>Runs of each level, with seeds seed, seed + 1, …</summary>
    public int AutoplayRuns { get; init; } = 1;

    /// <summary>Autoplay worker processes at once (1: all in this process).</summary>
    public int AutoplayProcesses { get; init; } = Environment.ProcessorCount;

    /// <summary>True to check the level files and exit; <see cref="CheckLevelsDir"/> names their folder (null: the game's own).</summary>
    public bool CheckLevels { get; init; }

    public string? CheckLevelsDir { get; init; }

    public StandInSettings Sdk { get; init; } = new();

    /// <summary>Date at which a headless run's clock starts; null takes the fixed default.</summary>
    public DateTimeOffset? StartTime { get; init; }

    /// <summary>The size the window opens at, and the screen of a headless run.</summary>
    public int WindowWidth { get; init; } = Hosting.WindowHost.DefaultWidth;

    public int WindowHeight { get; init; } = Hosting.WindowHost.DefaultHeight;

    /// <summary>Most frames a second the window presents; 0 for no cap.</summary>
    public int Fps { get; init; } = 60;

    /// <summary>The unsafe edges of the screen to emulate (none by default).</summary>
    public ScreenInsets SafeArea { get; init; } = ScreenInsets.None;

    /// <summary>The options given on the command line by name (such as "--seed"); the others have their defaults.</summary>
    public IReadOnlySet<string> Given { get; init; } = new HashSet<string>();

    /// <summary>
    /// True when interstitials wait for their close button, as in a person's run; null decides by the mode
    /// (a window without a script). A replay takes it from its recording.
    /// </summary>
    public bool? PlayerRun { get; init; }

    /// <summary>
    /// The session these options ask for, always on the game's clock. A person's run in the window takes a fresh
    /// seed and its dates from the real time it starts at (both are recorded, so it can be replayed); headless
    /// and scripted runs (a scripted window run replays as the same script does headless) have seed 1 and the
    /// fixed start date by default.
    /// </summary>
    /// <param name="script">The script or recording the run plays, if any.</param>
    /// <param name="screenWidth">The screen's width in the game's pixels.</param>
    /// <param name="screenHeight">The screen's height in the game's pixels.</param>
    /// <param name="audio">Makes the sound output; null is silent.</param>
    /// <param name="saveDaily">Keeps a finished run of the daily level as a file (a window run, which records it); null: such a run cannot be kept.</param>
    public SessionSettings ToSession(InputScript? script, int screenWidth, int screenHeight, Func<IAudioOutput>? audio = null, Func<DateOnly, (string? Path, string? Problem)>? saveDaily = null) => new()
    {
        Daily = DailyChecks.Pick(saveDaily),
        DataDir = DataDir,
        Seed = Seed ?? (Headless || script is not null ? Autoplayer.DefaultSeed : Environment.TickCount),
        Level = Level,
        Levels = Levels,
        Sdk = Sdk,
        PlayerWatching = PlayerRun ?? (!Headless && script is null),
        StartTime = StartTime ?? (Headless || script is not null ? null : PlayerStartTime(TimeProvider.System.GetUtcNow())),
        LogToConsole = true,
        LogFileName = CommandLineDefinition.LogFileName,
        ScreenWidth = screenWidth,
        ScreenHeight = screenHeight,
        SafeArea = SafeArea,
        Audio = audio,
        Script = script,
        EndAfterScript = Frames is null,
    };

    /// <summary>
    /// A person's run starts at the real time, kept within the dates a run may start at, so that its recording
    /// replays even on a machine whose clock is set far off.
    /// </summary>
    internal static DateTimeOffset PlayerStartTime(DateTimeOffset now)
        => now < SessionSettings.EarliestStartTime ? SessionSettings.EarliestStartTime
            : now > SessionSettings.LatestStartTime ? SessionSettings.LatestStartTime
            : now;
}

/// <summary>The outcome of reading the command line: options to run with, or an exit code (help shown, or an error).</summary>
internal readonly record struct ParsedCommandLine(LaunchOptions? Options, int ExitCode, string? Error);

/// <summary>
/// The program's command line. Each option validates its own value so that a bad one yields a single
/// line on stderr and exit code 2. New options (and the modes they select) are added here and read
/// into <see cref="LaunchOptions"/> in <see cref="Read"/>.
/// </summary>
internal sealed class CommandLineDefinition
{
    public const int ExitBadUsage = 2;
    public const int LevelCount = Salvo.Game.SceneManager.LastLevel;

    /// <summary>Name of the log file in the data folder.</summary>
    public const string LogFileName = "salvo.log";

    private readonly RootCommand root = new("Salvo: aim the gun, fire a salvo of balls, clear the obstacles.");

    private readonly Option<string> dataDir = new("--data-dir")
    {
        Description = "Folder for saves, preferences, the log and the recordings (default: the per-user data folder); given alone, it holds the caches too.",
        HelpName = "DIR",
        DefaultValueFactory = _ => UserFolders.DefaultData(FolderFacts.Current),
    };

    private readonly Option<string?> cacheDir = new("--cache-dir")
    {
        Description = $"Folder for the caches a start can make again, the font atlas and the painted art (default: the --data-dir folder when one is given, else the per-user cache folder, {UserFolders.DefaultCache(FolderFacts.Current)}).",
        HelpName = "DIR",
    };

    private readonly Option<int?> seed = IntOption("--seed", "Seed for the game's random numbers, for reproducible runs.", "N", int.MinValue, int.MaxValue);

    private readonly Option<int?> level = IntOption("--level", $"Start at this level (1 to {LevelCount}; with --levels, 1 to the pack's last): written to the preference of the level started last before the first scene.", "N", 1, LevelCount);

    private readonly Option<string?> levels = new("--levels")
    {
        Description = $"Play the level pack in DIR (level01.json, level02.json, … up to level{LevelCount}.json, in the level files' format) in place of the game's own levels. The pack is checked whole first, as --check-levels DIR checks it; one with faults is refused with them, before anything is played. Its progress is kept apart from the game's levels.",
        HelpName = "DIR",
    };

    private readonly Option<int?> frames = IntOption("--frames", "Run this many frames, then quit as if the window were closed.", "N", 1, int.MaxValue);

    private readonly Option<int?> fps = IntOption("--fps", "Frames a second the window presents at most (default 60); 0 draws as fast as the machine can (a script then plays faster than real time).", "N", 0, 1000);

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Save a PNG of the last frame to this file (window mode only).",
        HelpName = "FILE",
    };

    private readonly Option<string?> input = new("--input")
    {
        Description = "Play a script of timed pointer presses, moves and releases and key presses (see README).",
        HelpName = "FILE",
    };

    private readonly Option<bool> headless = new("--headless")
    {
        Description = "Run the same game loop without a window, on a fixed 1/60 s step.",
    };

    private readonly Option<string> ads = new("--ads")
    {
        Description = "Whether the stand-in SDK fills advertisement requests: always, never or random.",
        HelpName = "always|never|random",
        DefaultValueFactory = _ => "always",
        CustomParser = ParseAds,
    };

    private readonly Option<double?> fillRate = DoubleOption("--ad-fill-rate", "Share of requests filled when --ads is random (0 to 1).", "RATE", 0, 1);

    private readonly Option<double?> videoSeconds = DoubleOption("--video-seconds", "Length of a stand-in rewarded video in seconds.", "S", 0, 3600);

    private readonly Option<DateTimeOffset?> startTime = new("--start-time")
    {
        Description = $"Date at which a headless run's clock starts (UTC, e.g. 2026-12-24T18:00:00Z, {SessionSettings.StartTimeRange}); dates then follow the game's clock, so a run repeats exactly.",
        HelpName = "DATE",
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at)
                && SessionSettings.IsStartTimeInRange(at))
            {
                return at;
            }
            result.AddError($"--start-time expects a date {SessionSettings.StartTimeRange} such as 2026-12-24T18:00:00Z, got '{text}'.");
            return null;
        },
    };

    private readonly Option<(int Width, int Height)?> window = new("--window")
    {
        Description = $"Size of the window in pixels ({ScreenLimits.Range}), and of the screen of a headless run; default {Hosting.WindowHost.DefaultWidth}x{Hosting.WindowHost.DefaultHeight}.",
        HelpName = "WIDTHxHEIGHT",
        CustomParser = ParseWindow,
    };

    private readonly Option<ScreenInsets?> safeArea = new("--safe-area")
    {
        Description = "Emulate a screen with a notch or bars: the unsafe edges in pixels from the top, bottom, left and right (missing ones are 0); they must leave at least half the window.",
        HelpName = "TOP[,BOTTOM[,LEFT,RIGHT]]",
        CustomParser = ParseSafeArea,
    };

    private readonly Option<bool> token = new("--token")
    {
        Description = "Make the stand-in statistics SDK report a token.",
    };

    private readonly Option<IReadOnlyList<int>?> autoplay = new("--autoplay")
    {
        Description = "Play these levels with no window and print one result row each, e.g. 1-50, 7, 3-9 or 1,12,27,50; or endless: endless runs, one row each, and the spread of their scores; or daily (daily:YYYY-MM-DD): the fairness check of the day's level.",
        HelpName = "LEVELS",
        CustomParser = ParseLevels,
    };

    public const int MaxJitter = 100;
    public const int MaxRuns = 1000;
    public const int MaxProcesses = 256;

    private readonly Option<int?> autoplayJitter = IntOption("--autoplay-jitter", "With --autoplay: miss each drag by a random whole number of pixels from -PX to PX, as a hand would (default 0). The error has its own generator seeded like the run, so the game's own random draws are unchanged.", "PX", 0, MaxJitter);

    private readonly Option<int?> autoplayRuns = IntOption("--autoplay-runs", "With --autoplay: play each level N times with seeds seed, seed+1, … (each from an empty folder) and print each level's win rate (default 1).", "N", 1, MaxRuns);

    private readonly Option<int?> autoplayProcesses = IntOption("--autoplay-processes", $"With --autoplay: play levels and runs in up to N processes at once (default: one per processor, {Environment.ProcessorCount} here; 1 plays them all in this process, in order).", "N", 1, MaxProcesses);

    private readonly Option<string?> checkLevels = new("--check-levels")
    {
        Description = "Check the game's fifty level files, or the level pack in DIR, and exit: 0 when all are good, 1 otherwise.",
        HelpName = "DIR",
        Arity = ArgumentArity.ZeroOrOne,
    };

    public CommandLineDefinition()
    {
        root.Options.Add(dataDir);
        root.Options.Add(cacheDir);
        root.Options.Add(seed);
        root.Options.Add(level);
        root.Options.Add(levels);
        root.Options.Add(frames);
        root.Options.Add(screenshot);
        root.Options.Add(input);
        root.Options.Add(headless);
        root.Options.Add(ads);
        root.Options.Add(fillRate);
        root.Options.Add(videoSeconds);
        root.Options.Add(token);
        root.Options.Add(startTime);
        root.Options.Add(autoplay);
        root.Options.Add(autoplayJitter);
        root.Options.Add(autoplayRuns);
        root.Options.Add(autoplayProcesses);
        root.Options.Add(checkLevels);
        root.Options.Add(window);
        root.Options.Add(safeArea);
        root.Options.Add(fps);
        dataDir.Validators.Add(result =>
        {
            // A folder that cannot hold the saves at all is refused here; one that merely cannot be written plays on.
            if (result.GetValue(dataDir) is { } dir && DataFolder.Unusable(dir, LogFileName) is { } problem)
            {
                result.AddError($"--data-dir: {problem}");
            }
        });
        cacheDir.Validators.Add(result =>
        {
            // Only a path that can never be a folder is refused: one that cannot be written merely keeps no caches.
            if (result.GetValue(cacheDir) is { } dir
                && (string.IsNullOrWhiteSpace(dir) ? "the cache folder path is empty." : DataFolder.Unusable(dir, null)) is { } problem)
            {
                result.AddError($"--cache-dir: {problem}");
            }
        });
        root.Validators.Add(result =>
        {
            if (result.GetValue(headless) && result.GetValue(screenshot) is not null)
            {
                result.AddError("--screenshot needs a window and cannot be used with --headless.");
            }
            if (!result.GetValue(headless) && result.GetResult(startTime) is not null)
            {
                result.AddError("--start-time sets the clock of a headless run and needs --headless.");
            }
            // Read from the tokens: a value that did not parse has its own error, and reading it would throw.
            if (result.GetResult(safeArea) is { Tokens: [var insetsToken] } && TryParseSafeArea(insetsToken.Value, out var insets))
            {
                var (w, h) = result.GetResult(window) is { Tokens: [var sizeToken] } && TryParseWindow(sizeToken.Value, out var size)
                    ? size
                    : (Hosting.WindowHost.DefaultWidth, Hosting.WindowHost.DefaultHeight);
                if (2L * ((long)insets.Top + insets.Bottom) > h || 2L * ((long)insets.Left + insets.Right) > w)
                {
                    result.AddError(FormattableString.Invariant($"--safe-area {insets.Top},{insets.Bottom},{insets.Left},{insets.Right} leaves less than half of the {w}x{h} window."));
                }
            }
            var modes = result.GetResult(autoplay) is not null ? "--autoplay" : result.GetResult(checkLevels) is not null ? "--check-levels" : null;
            if (result.GetResult(autoplay) is null)
            {
                foreach (var option in new Option[] { autoplayJitter, autoplayRuns, autoplayProcesses })
                {
                    if (result.GetResult(option) is not null)
                    {
                        result.AddError($"{option.Name} sets how the autoplayer plays and needs --autoplay.");
                        break;
                    }
                }
            }
            if (result.GetResult(levels) is not null && result.GetResult(checkLevels) is not null)
            {
                result.AddError("--levels cannot be used with --check-levels; give the pack's folder to --check-levels.");
            }
            else if (result.GetResult(autoplay) is not null && result.GetResult(checkLevels) is not null)
            {
                result.AddError("--autoplay and --check-levels cannot be used together.");
            }
            else if (modes is not null)
            {
                foreach (var other in new Option[] { level, frames, screenshot, input, window, safeArea, fps, cacheDir })
                {
                    if (result.GetResult(other) is not null)
                    {
                        result.AddError($"{other.Name} cannot be used with {modes}.");
                        break;
                    }
                }
            }
        });
        root.SetAction(static _ => 0);
    }

    /// <summary>Reads <paramref name="args"/>; help goes to <paramref name="output"/>.</summary>
    public ParsedCommandLine Parse(IReadOnlyList<string> args, TextWriter output)
    {
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            return new ParsedCommandLine(null, ExitBadUsage, OneLine(result.Errors[0].Message));
        }
        if (result.Action != root.Action)
        {
            // --help (or another built-in action) was asked for: it prints and the run ends there.
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new ParsedCommandLine(null, code, null);
        }
        return new ParsedCommandLine(Read(result), 0, null);
    }

    private LaunchOptions Read(ParseResult r)
    {
        var settings = new StandInSettings { Ads = r.GetValue(ads)!, HasToken = r.GetValue(token) };
        if (r.GetValue(fillRate) is { } rate)
        {
            settings.FillRate = rate;
        }
        if (r.GetValue(videoSeconds) is { } seconds)
        {
            settings.VideoSeconds = seconds;
        }
        var dataDirGiven = r.GetResult(dataDir) is { Implicit: false };
        var folders = UserFolders.Choose(FolderFacts.Current, dataDirGiven ? r.GetValue(dataDir) : null, r.GetValue(cacheDir));
        return new LaunchOptions
        {
            DataDir = folders.Data,
            DataDirGiven = dataDirGiven,
            CacheDir = folders.Cache,
            FormerCacheDirs = folders.Former,
            Seed = r.GetValue(seed),
            Level = r.GetValue(level),
            LevelsDir = r.GetValue(levels),
            Frames = r.GetValue(frames),
            ScreenshotPath = r.GetValue(screenshot),
            InputScriptPath = r.GetValue(input),
            Headless = r.GetValue(headless),
            AutoplayLevels = r.GetValue(autoplay),
            AutoplayJitter = r.GetValue(autoplayJitter) ?? 0,
            AutoplayRuns = r.GetValue(autoplayRuns) ?? 1,
            AutoplayProcesses = r.GetValue(autoplayProcesses) ?? Environment.ProcessorCount,
            CheckLevels = r.GetResult(checkLevels) is not null,
            CheckLevelsDir = r.GetValue(checkLevels),
            Sdk = settings,
            StartTime = r.GetValue(startTime),
            WindowWidth = r.GetValue(window)?.Width ?? Hosting.WindowHost.DefaultWidth,
            WindowHeight = r.GetValue(window)?.Height ?? Hosting.WindowHost.DefaultHeight,
            SafeArea = r.GetValue(safeArea) ?? ScreenInsets.None,
            Fps = r.GetValue(fps) ?? 60,
            Given = root.Options.Where(o => r.GetResult(o) is { Implicit: false }).Select(o => o.Name).ToHashSet(),
        };
    }

    private static Option<int?> IntOption(string name, string description, string helpName, int min, int max) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (TryParseWhole(text, min, max, out var v))
            {
                return v;
            }
            result.AddError(min == int.MinValue
                ? $"{name} expects a whole number, got '{text}'."
                : max == int.MaxValue
                    ? $"{name} expects a whole number of at least {min}, got '{text}'."
                    : $"{name} expects a whole number from {min} to {max}, got '{text}'.");
            return null;
        },
    };

    /// <summary>Reads a whole number from <paramref name="min"/> to <paramref name="max"/>, as the whole-number options take it.</summary>
    internal static bool TryParseWhole(string text, int min, int max, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static Option<double?> DoubleOption(string name, string description, string helpName, double min, double max) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= min && v <= max)
            {
                return v;
            }
            result.AddError($"{name} expects a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{text}'.");
            return null;
        },
    };

    /// <summary>Reads a list of levels: numbers and ranges A-B from 1 to <see cref="LevelCount"/>, separated by commas.</summary>
    internal static IReadOnlyList<int>? ParseLevels(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (TryParseLevels(text, out var levels))
        {
            return levels;
        }
        result.AddError($"--autoplay expects levels from 1 to {LevelCount} such as 1-50, 7, 3-9 or 1,12,27, or {EndlessWord}, or {DailyWord} or {DailyWord}:YYYY-MM-DD, got '{text}'.");
        return null;
    }

    /// <summary>The word --autoplay takes for the endless mode.</summary>
    internal const string EndlessWord = "endless";

    /// <summary>The word --autoplay takes for the fairness check of a day's level ("daily" or "daily:YYYY-MM-DD").</summary>
    internal const string DailyWord = "daily";

    internal static bool TryParseLevels(string text, out List<int> levels)
    {
        levels = new List<int>();
        var word = text.Trim();
        if (word == EndlessWord)
        {
            levels.Add(Salvo.Game.PlayModes.EndlessScene);
            return true;
        }
        // The daily check: the scene and the day, today's (UTC) unless a date follows.
        if (word == DailyWord || word.StartsWith(DailyWord + ":", StringComparison.Ordinal))
        {
            var date = DateOnly.FromDateTime(TimeProvider.System.GetUtcNow().UtcDateTime);
            if (word.Length > DailyWord.Length && !Salvo.Game.DailyLevel.TryParse(word[(DailyWord.Length + 1)..], out date))
            {
                return false;
            }
            levels.Add(Salvo.Game.PlayModes.DailyScene);
            levels.Add(date.DayNumber);
            return true;
        }
        foreach (var part in text.Split(','))
        {
            var item = part.Trim();
            var dash = item.IndexOf('-');
            var first = dash >= 0 ? item[..dash] : item;
            var last = dash >= 0 ? item[(dash + 1)..] : item;
            if (!int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var a)
                || !int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var b)
                || a < 1 || b > LevelCount || a > b)
            {
                levels.Clear();
                return false;
            }
            for (var n = a; n <= b; n++)
            {
                levels.Add(n);
            }
        }
        return levels.Count > 0;
    }

    /// <summary>Reads WIDTHxHEIGHT in pixels, each within the window's bounds.</summary>
    internal static (int Width, int Height)? ParseWindow(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (TryParseWindow(text, out var size))
        {
            return size;
        }
        result.AddError($"--window expects WIDTHxHEIGHT in pixels such as 900x600, {ScreenLimits.Range}, got '{text}'.");
        return null;
    }

    internal static bool TryParseWindow(string text, out (int Width, int Height) size)
    {
        var x = text.IndexOfAny(['x', 'X']);
        size = default;
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && ScreenLimits.Contains(w, h))
        {
            size = (w, h);
            return true;
        }
        return false;
    }

    /// <summary>Reads TOP[,BOTTOM[,LEFT,RIGHT]]: one, two or four whole numbers of pixels, 0 or more; missing ones are 0.</summary>
    internal static ScreenInsets? ParseSafeArea(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (TryParseSafeArea(text, out var insets))
        {
            return insets;
        }
        result.AddError($"--safe-area expects TOP, TOP,BOTTOM or TOP,BOTTOM,LEFT,RIGHT in whole pixels (0 or more), got '{text}'.");
        return null;
    }

    internal static bool TryParseSafeArea(string text, out ScreenInsets insets)
    {
        insets = ScreenInsets.None;
        var parts = text.Split(',');
        if (parts.Length is not (1 or 2 or 4))
        {
            return false;
        }
        Span<int> values = stackalloc int[4];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out values[i]))
            {
                return false;
            }
        }
        insets = new ScreenInsets(values[0], values[1], values[2], values[3]);
        return true;
    }

    private static string ParseAds(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        switch (text)
        {
            case "always":
            case "never":
            case "random":
                return text;
            default:
                result.AddError($"--ads expects always, never or random, got '{text}'.");
                return "always";
        }
    }

    private static string OneLine(string message)
        => string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
