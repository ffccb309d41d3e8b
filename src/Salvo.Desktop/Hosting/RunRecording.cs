using System.Reflection;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// Every window run is recorded to <see cref="RunRecorder.LastRunFile"/> in its data folder, and a recording given
/// to --input replays it: this class writes what decides a run into a recording's header and reads it back into
/// the options of the replay.
/// <para>
/// A replay takes the recording's seed, level, window size, safe area, start date and stand-in settings, unless
/// the command line gives them. It plays from the save files the recording started with, which it puts into its
/// data folder first: the folder given by --data-dir, or without one a folder "replay" inside the default one,
/// so that a player's own saves are never replaced by a replay. A folder that holds saves of its own (saves that
/// differ from the recording's start, in a folder no replay has used) is refused with a message.
/// </para>
/// </summary>
internal static class RunRecording
{
    /// <summary>Folder inside the default data folder where a replay plays when no --data-dir is given.</summary>
    public const string ReplayFolder = "replay";

    /// <summary>Marks a folder that replays may fill with the saves of their recordings.</summary>
    public const string ReplayMarker = ".replay-folder";

    /// <summary>The game's version as the build stamps it (with its source revision where known).</summary>
    public static string Version { get; } =
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The save files of the data folder before the run opens them: they go into the recording's header.</summary>
    public static RunHeader StartFiles(string dataDir)
    {
        var header = new RunHeader();
        header.ReadFiles(dataDir);
        return header;
    }

    /// <summary>
    /// Starts recording <paramref name="session"/> (made from <paramref name="settings"/>) into its data folder and
    /// hooks the recorder to the session and the pointer; null when the folder cannot take it (said on <paramref name="error"/>).
    /// </summary>
    public static RunRecorder? Start(SessionSettings settings, GameSession session, RunHeader header, PointerRouter pointer, TextWriter error)
    {
        if (settings.DataDir is not { } dir)
        {
            return null;
        }
        Describe(header, settings, session);
        var recorder = RunRecorder.Start(dir, header, error);
        CrashReport.Recording(recorder);
        if (recorder is not null)
        {
            session.Listener = recorder;
            pointer.Listener = recorder;
        }
        return recorder;
    }

    /// <summary>A header with what decides the run besides its input and its save files: the version, the seed, the screen, the stand-in.</summary>
    public static RunHeader HeaderFor(SessionSettings settings, GameSession session)
    {
        var header = new RunHeader();
        Describe(header, settings, session);
        return header;
    }

    private static void Describe(RunHeader header, SessionSettings settings, GameSession session)
    {
        var sdk = session.SdkSettings;
        header.Version = Version;
        header.Seed = settings.Seed;
        header.Level = settings.Level;
        header.Levels = settings.Levels is { IsPack: true } pack ? pack.Folder : null;
        header.Window = (session.Runtime.ScreenWidth, session.Runtime.ScreenHeight);
        header.SafeArea = settings.SafeArea;
        header.StartTime = settings.StartTime ?? SessionSettings.DefaultStartTime;
        header.Ads = sdk.Ads;
        header.FillRate = sdk.FillRate;
        header.VideoSeconds = sdk.VideoSeconds;
        header.Token = sdk.HasToken;
        header.InterstitialCloseSeconds = Math.Max(0, sdk.InterstitialAutoCloseSeconds);
        header.ActivitySeconds = sdk.ActivitySeconds;
    }

    /// <summary>
    /// The options for playing <paramref name="script"/>: its header's settings where the command line gives none,
    /// and, for a recording, the data folder it replays in (see <see cref="PutBackStartFiles(LaunchOptions, InputScript, TextWriter)"/>).
    /// </summary>
    public static LaunchOptions ForReplay(LaunchOptions options, InputScript script, TextWriter error)
    {
        var h = script.Header;
        bool Given(string name) => options.Given.Contains(name);
        var sdk = options.Sdk.Copy();
        if (!Given("--ads") && h.Ads is { } ads)
        {
            sdk.Ads = ads;
        }
        if (!Given("--ad-fill-rate") && h.FillRate is { } rate)
        {
            sdk.FillRate = rate;
        }
        if (!Given("--video-seconds") && h.VideoSeconds is { } video)
        {
            sdk.VideoSeconds = video;
        }
        if (!Given("--token") && h.Token is { } token)
        {
            sdk.HasToken = token;
        }
        if (h.InterstitialCloseSeconds is { } close)
        {
            sdk.InterstitialAutoCloseSeconds = close;
        }
        if (h.ActivitySeconds is { } activity)
        {
            sdk.ActivitySeconds = activity;
        }
        if (h.Version is { } version && version != Version)
        {
            error.WriteLine($"salvo: the input was recorded by version {version} and this is {Version}; the replay may take another course.");
        }
        // The header's size is within the window's limits: the reader refuses any other.
        var window = !Given("--window") && h.Window is { } size ? size : (options.WindowWidth, options.WindowHeight);
        var replay = options with
        {
            Seed = Given("--seed") ? options.Seed : h.Seed ?? options.Seed,
            Level = Given("--level") ? options.Level : h.Level ?? options.Level,
            WindowWidth = window.Item1,
            WindowHeight = window.Item2,
            SafeArea = Given("--safe-area") ? options.SafeArea : h.SafeArea ?? options.SafeArea,
            StartTime = Given("--start-time") ? options.StartTime : h.StartTime ?? options.StartTime,
            Sdk = sdk,
            PlayerRun = h.InterstitialCloseSeconds is { } c ? c <= 0 : options.PlayerRun,
            DataDir = h.HasFiles && !options.DataDirGiven ? Path.Combine(options.DataDir, ReplayFolder) : options.DataDir,
        };
        return replay;
    }

    /// <summary>
    /// Why <paramref name="script"/> cannot be replayed with the levels of <paramref name="replay"/>: a run recorded with
    /// a level pack needs that pack (--levels), and a recording of the game's own levels needs them; null when it can be.
    /// A script that is not a recording (no start saves in its header) plays with any levels.
    /// </summary>
    public static string? LevelsMismatch(LaunchOptions replay, InputScript script)
    {
        var recorded = script.Header.Levels;
        if (recorded is not null && replay.Levels is null)
        {
            return $"the input was recorded with the level pack in {recorded}; replay it with --levels and that pack (--levels {recorded}).";
        }
        if (recorded is null && replay.Levels is not null && script.Header.HasFiles)
        {
            return "the input was recorded with the game's own levels, not a level pack; replay it without --levels.";
        }
        return null;
    }

    /// <summary>
    /// Puts a recording's start saves into the data folder of <paramref name="replay"/> (the options
    /// <see cref="ForReplay"/> gave); false, with the reason on <paramref name="error"/>, when the folder cannot be used.
    /// </summary>
    public static bool PutBackStartFiles(LaunchOptions replay, InputScript script, TextWriter error)
        => !script.Header.HasFiles || PutBackStartFiles(replay.DataDir, script.Header, error);

    /// <summary>Writes the recording's start saves into <paramref name="dir"/> (removing those it had not), unless the folder holds saves of its own.</summary>
    private static bool PutBackStartFiles(string dir, RunHeader header, TextWriter error)
    {
        try
        {
            if (!File.Exists(Path.Combine(dir, ReplayMarker)) && OwnSaves(dir, header) is { } own)
            {
                error.WriteLine($"salvo: {Path.Combine(dir, own)} holds saves of its own; a replay starts from the saves of its recording and would replace them. "
                    + $"Give an empty folder with --data-dir, or leave --data-dir out to replay in the folder \"{ReplayFolder}\" of the default one.");
                return false;
            }
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, ReplayMarker), "Replays put the saves their recordings started from into this folder.\n");
            foreach (var (name, text) in header.Files)
            {
                var path = Path.Combine(dir, name);
                if (text is null)
                {
                    File.Delete(path);
                }
                else
                {
                    TextFile.WriteAllTextAtomic(path, text);
                }
            }
            return true;
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            error.WriteLine($"salvo: cannot put the recording's start saves into {dir} ({DataFolder.Reason(e)}).");
            return false;
        }
    }

    /// <summary>The first save file in <paramref name="dir"/> that differs from the recording's start, or null.</summary>
    private static string? OwnSaves(string dir, RunHeader header)
    {
        foreach (var name in RunHeader.SaveFiles)
        {
            var path = Path.Combine(dir, name);
            var recorded = header.Files.FirstOrDefault(f => f.Key == name);
            var now = File.Exists(path) ? File.ReadAllText(path) : null;
            if (now is not null && now != recorded.Value)
            {
                return name;
            }
        }
        return null;
    }
}
