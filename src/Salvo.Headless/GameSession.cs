using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Game;

namespace Salvo.Headless;

/// <summary>What a run of the game is made of; every host (window, headless, autoplayer, tests, benchmarks) fills one.</summary>
public sealed class SessionSettings
{
    /// <summary>Game seconds after which a stand-in interstitial closes by itself in a run on the game's clock.</summary>
    public const double GameClockInterstitialSeconds = 0.5;

    /// <summary>Folder for saves, preferences and the log; null keeps the run in memory.</summary>
    public string? DataDir { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Level written to the preference "Level" before the first scene opens.</summary>
    public int? Level { get; init; }

    /// <summary>How the stand-in SDK answers; its clock and thread are chosen by <see cref="RealTime"/>.</summary>
    public StandInSettings Sdk { get; init; } = new();

    /// <summary>
    /// True for a run a person watches (the window): the stand-in SDK answers on its own thread by the real
    /// clock, and dates come from the system clock. False (headless, autoplayer, tests, benchmarks): the
    /// stand-in works on the game's clock within the frames, interstitials close by themselves after
    /// <see cref="GameClockInterstitialSeconds"/>, and dates follow the game's clock from <see cref="StartTime"/>
    /// (a fixed date by default), so that the same settings and input give the same run, byte for byte.
    /// </summary>
    public bool RealTime { get; init; }

    /// <summary>Where the dates of a run on the game's clock start unless <see cref="StartTime"/> says otherwise.</summary>
    public static readonly DateTimeOffset DefaultStartTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The date at which a run on the game's clock starts; null takes <see cref="DefaultStartTime"/>.</summary>
    public DateTimeOffset? StartTime { get; init; }

    /// <summary>Replaces the wall clock altogether (tests that move time by hand).</summary>
    public TimeProvider? TimeProvider { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>The unsafe edges of the screen the run emulates (a notch, a bar); none by default.</summary>
    public ScreenInsets SafeArea { get; init; } = ScreenInsets.None;

    public bool LogToConsole { get; init; }

    /// <summary>Log file in the data folder; null writes none.</summary>
    public string? LogFileName { get; init; }

    /// <summary>Replaces the data folder's whole-file writer (tests simulate a full disk).</summary>
    public Action<string, string>? FileWriter { get; init; }

    /// <summary>Makes the sound output once the runtime exists (so its warnings reach the log); null is silent.</summary>
    public Func<IAudioOutput>? Audio { get; init; }

    /// <summary>Pointer events to play by game time; the host then ignores its own pointer.</summary>
    public InputScript? Script { get; init; }
}

/// <summary>
/// One run of the game: the runtime with its stores and log, the stand-in SDK, the game's scenes, and the
/// scripted pointer, if any. This is the one way the game is put together, whoever runs it.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly InputScriptPlayer? script;
    private PointerRouter? framePointer;
    private bool quit;
    private bool disposed;

    private GameSession(Runtime runtime, StandInDevice device, InputScriptPlayer? script, int? level)
    {
        Runtime = runtime;
        Device = device;
        this.script = script;
        Level = level;
        if (script is not null)
        {
            // The script plays by the frames the runtime runs, not by the host's: at a higher speed a host
            // frame runs several, and each event still lands in the frame its time falls in.
            runtime.InputDue += PlayScript;
        }
    }

    public Runtime Runtime { get; }

    public StandInDevice Device { get; }

    /// <summary>The level the first scene is asked to open, if one was given.</summary>
    public int? Level { get; }

    /// <summary>True when a script drives the pointer (the host then ignores the mouse).</summary>
    public bool Scripted => script is not null;

    /// <summary>Puts the game together without opening a scene (tests add their own levels first).</summary>
    public static GameSession Create(SessionSettings settings)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataPath = settings.DataDir,
            Seed = settings.Seed,
            LogToConsole = settings.LogToConsole,
            LogFileName = settings.LogFileName,
            ScreenWidth = settings.ScreenWidth,
            ScreenHeight = settings.ScreenHeight,
            FileWriter = settings.FileWriter,
            TimeProvider = settings.TimeProvider,
        });
        runtime.SafeAreaInsets = settings.SafeArea;
        if (settings.TimeProvider is null && !settings.RealTime)
        {
            runtime.TimeProvider = new FrameClockTime(settings.StartTime ?? SessionSettings.DefaultStartTime, runtime.Clock);
        }
        if (settings.Audio is not null)
        {
            runtime.Audio = settings.Audio();
        }
        var device = StandInSdk.Install(runtime, StandInFor(settings, runtime));
        GameSetup.Install(runtime);
        return new GameSession(runtime, device, settings.Script is null ? null : new InputScriptPlayer(settings.Script), settings.Level);
    }

    /// <summary>Puts the game together and opens the first scene: the loader, which opens the stored level.</summary>
    public static GameSession Start(SessionSettings settings)
    {
        var session = Create(settings);
        var safe = Screen.SafeArea;
        Log.Info(FormattableString.Invariant($"Screen {session.Runtime.ScreenWidth}x{session.Runtime.ScreenHeight}, safe area {safe.Width}x{safe.Height} at {safe.X},{safe.Y} from the bottom-left."));
        session.OpenFirstScene();
        return session;
    }

    /// <summary>Writes the requested level, if any, and opens the loader scene.</summary>
    public void OpenFirstScene()
    {
        if (Level is { } level)
        {
            Runtime.Prefs.SetInt("Level", level);
        }
        Runtime.LoadSceneNow(0);
    }

    /// <summary>The stand-in's settings for this run: as given, on the game's clock unless the run is real-time.</summary>
    private static StandInSettings StandInFor(SessionSettings settings, Runtime runtime)
    {
        var sdk = settings.Sdk.Copy();
        sdk.Seed ??= settings.Seed;
        if (!settings.RealTime)
        {
            sdk.Clock ??= () => runtime.Clock.UnscaledTime;
            sdk.Threaded = false;
            if (sdk.InterstitialAutoCloseSeconds <= 0)
            {
                sdk.InterstitialAutoCloseSeconds = SessionSettings.GameClockInterstitialSeconds;
            }
        }
        return sdk;
    }

    /// <summary>Runs a frame of the host; a script plays its events due by the end of each frame the runtime runs in it, through <paramref name="pointer"/>.</summary>
    public void Frame(double deltaSeconds, PointerRouter pointer)
    {
        framePointer = pointer;
        Runtime.Frame(deltaSeconds);
    }

    private void PlayScript(double frameEnd)
    {
        if (framePointer is not null)
        {
            script!.PlayUntil(frameEnd, framePointer);
        }
    }

    /// <summary>Ends the run as closing the window does: the quit hooks run, then the world is torn down.</summary>
    public void Quit()
    {
        if (quit)
        {
            return;
        }
        quit = true;
        Runtime.Quit();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Quit();
        Device.Dispose();
        Runtime.Dispose();
    }
}
