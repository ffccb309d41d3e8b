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

    /// <summary>Level written to the preference of the level started last (the run's <see cref="LevelSet.LevelKey"/>) before the first scene opens.</summary>
    public int? Level { get; init; }

    /// <summary>The levels the run plays: a level pack that was read and found good; null plays the game's own fifty.</summary>
    public LevelSet? Levels { get; init; }

    /// <summary>How the stand-in SDK answers. It always works on the game's clock within the frames (see <see cref="PlayerWatching"/>).</summary>
    public StandInSettings Sdk { get; init; } = new();

    /// <summary>
    /// True for a run a person plays in the window: an interstitial stays until its close button is pressed.
    /// False (headless, scripts, the autoplayer, tests, benchmarks): it closes by itself after
    /// <see cref="GameClockInterstitialSeconds"/> unless <see cref="Sdk"/> sets a time. Either way the run is on the
    /// game's clock: the stand-in answers within the frames, and dates follow the unscaled game clock from
    /// <see cref="StartTime"/>, so that the same settings and input give the same run, byte for byte.
    /// </summary>
    public bool PlayerWatching { get; init; }

    /// <summary>Where the dates of a run start unless <see cref="StartTime"/> says otherwise.</summary>
    public static readonly DateTimeOffset DefaultStartTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The earliest date a run may start at: the save files count their hours from it. The command line and a
    /// recording's header refuse an earlier one.
    /// </summary>
    public static readonly DateTimeOffset EarliestStartTime = DateTimeOffset.UnixEpoch;

    /// <summary>
    /// The latest date a run may start at, a thousand years before the calendar ends, so that no run's clock
    /// comes near that end (were it to reach it, its dates would stay at the last instant). The command line
    /// and a recording's header refuse a later one.
    /// </summary>
    public static readonly DateTimeOffset LatestStartTime = new(9000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The dates a run may start at, as messages and the help give them; made when asked, as only they ask (formatting
    /// the dates would cost every start some milliseconds).
    /// </summary>
    public static string StartTimeRange => FormattableString.Invariant($"from {EarliestStartTime:yyyy-MM-ddTHH:mm:ssZ} to {LatestStartTime:yyyy-MM-ddTHH:mm:ssZ}");

    /// <summary>True when a run may start at <paramref name="start"/> (see <see cref="EarliestStartTime"/>, <see cref="LatestStartTime"/>).</summary>
    public static bool IsStartTimeInRange(DateTimeOffset start) => start >= EarliestStartTime && start <= LatestStartTime;

    /// <summary>The date at which the run starts (a player's run: the real time it began); null takes <see cref="DefaultStartTime"/>.</summary>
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

    /// <summary>Pointer events to play by game time, or recorded frames to replay; the host then ignores its own pointer.</summary>
    public InputScript? Script { get; init; }

    /// <summary>Game seconds (unscaled) a run goes on after the last event of its script before it ends, if <see cref="EndAfterScript"/>.</summary>
    public const double ScriptSettleSeconds = 3;

    /// <summary>
    /// True to end a run whose script plays by its times <see cref="ScriptSettleSeconds"/> after the script's last
    /// event, time enough for what it set going to settle (a script without events: after that time): the
    /// program's runs without --frames, which would otherwise run for ever with nobody at the controls. False
    /// plays on after it (hosts that step frames of their own). A script of recorded frames always ends with its
    /// last frame.
    /// </summary>
    public bool EndAfterScript { get; init; }

    /// <summary>How the run finds the day's level (see <see cref="DailyPick"/>); null asks this process's <see cref="DailyChecks"/>.</summary>
    public DailyPick? Daily { get; init; }
}

/// <summary>
/// One run of the game: the runtime with its stores and log, the stand-in SDK, the game's scenes, and the
/// scripted pointer, if any. This is the one way the game is put together, whoever runs it.
/// </summary>
public sealed class GameSession : IDisposable, IHostFrame
{
    private readonly InputScriptPlayer? script;
    private readonly FaultTrigger? fault = FaultTrigger.FromEnvironment();
    private readonly bool endAfterScript;
    private PointerRouter framePointer;
    private bool quit;
    private bool disposed;

    /// <summary>A recording of the daily level alone: its frames wait for the daily scene (at most <see cref="DailyWaitFrames"/>).</summary>
    private bool waitForDaily;
    private int waited;

    /// <summary>Frames a recording of the daily level alone waits for the daily scene before it gives up.</summary>
    public const int DailyWaitFrames = 600;

    private GameSession(Runtime runtime, StandInDevice device, InputScriptPlayer? script, int? level, bool endAfterScript)
    {
        Runtime = runtime;
        Device = device;
        this.script = script;
        Level = level;
        this.endAfterScript = endAfterScript;
        Pointer = NewPointerRouter();
        framePointer = Pointer;
        Loop = new HostLoop(runtime, this);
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
        if (settings.TimeProvider is null)
        {
            runtime.TimeProvider = new FrameClockTime(settings.StartTime ?? SessionSettings.DefaultStartTime, runtime.Clock);
        }
        if (settings.Audio is not null)
        {
            runtime.Audio = settings.Audio();
        }
        var sdk = StandInFor(settings, runtime);
        var device = StandInSdk.Install(runtime, sdk);
        if (settings.Levels is { } levels)
        {
            runtime.Locals.Put(levels);
        }
        // A recording of the daily level alone plays its own day and candidate.
        var pick = settings.Daily ?? DailyChecks.Pick();
        runtime.Locals.Put(settings.Script?.Header.Daily is { } daily
            ? new DailyPick { Date = daily.Date, Attempt = _ => daily.Attempt, SaveRun = pick.SaveRun }
            : pick);
        GameSetup.Install(runtime);
        return new GameSession(runtime, device, settings.Script is null ? null : new InputScriptPlayer(settings.Script), settings.Level, settings.EndAfterScript)
        {
            SdkSettings = sdk,
            waitForDaily = settings.Script is { Framed: true, Header.Daily: not null },
        };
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
            Runtime.Prefs.SetInt(LevelSet.Of(Runtime).LevelKey, level);
        }
        Runtime.LoadSceneNow(0);
    }

    /// <summary>The stand-in's settings for this run: as given, on the game's clock.</summary>
    internal static StandInSettings StandInFor(SessionSettings settings, Runtime runtime)
    {
        var sdk = settings.Sdk.Copy();
        sdk.Seed ??= settings.Seed;
        sdk.Clock ??= () => runtime.Clock.UnscaledTime;
        sdk.Threaded = false;
        if (sdk.InterstitialAutoCloseSeconds <= 0 && !settings.PlayerWatching)
        {
            sdk.InterstitialAutoCloseSeconds = SessionSettings.GameClockInterstitialSeconds;
        }
        return sdk;
    }

    /// <summary>The stand-in's settings in effect (after <see cref="StandInFor"/>), as a recording keeps them.</summary>
    public StandInSettings SdkSettings { get; private set; } = new();

    /// <summary>
    /// The loop of this run that its host drives, frame by frame (see <see cref="HostLoop"/>): each host frame plays the
    /// script through <see cref="Pointer"/>, runs the runtime's frame and tells the <see cref="Listener"/>. The host
    /// sets the loop's frames and cancellation.
    /// </summary>
    public HostLoop Loop { get; }

    /// <summary>The pointer, keys and pad of the run: a script plays through it, a window gives it the mouse, keyboard and gamepad.</summary>
    public PointerRouter Pointer { get; }

    /// <summary>Hears what happens frame by frame (a recording of the run); null for none.</summary>
    public IFrameListener? Listener
    {
        get => Loop.Listener;
        set => Loop.Listener = value;
    }

    /// <summary>The screen size a script asks for (a recorded run's, or its resize lines); null to keep the host's.</summary>
    public (int Width, int Height)? ScriptScreen => script?.Screen;

    /// <summary>
    /// Runs a host frame of the session's <see cref="Loop"/> with the script played through <paramref name="pointer"/>
    /// (tests that keep a router of their own; a host drives the loop, with <see cref="Pointer"/>).
    /// </summary>
    public void Frame(double deltaSeconds, PointerRouter pointer)
    {
        framePointer = pointer;
        Loop.RunFrame(deltaSeconds);
    }

    /// <summary>
    /// Before each host frame: a script of recorded frames plays the next recorded frame, with its own length instead
    /// of the host's and its events before it, as the recorded host gave them; when the recorded frames are over, there
    /// is no frame left and the run asks to quit, as the recorded one did when its window closed. Any other script
    /// plays its events due by the end of each frame the runtime runs in the host frame (<see cref="PlayScript"/>), so
    /// that each lands in the same game frame at any speed.
    /// </summary>
    bool IHostFrame.Begin(ref double seconds)
    {
        if (script is not { Framed: true })
        {
            return true;
        }
        if (waitForDaily)
        {
            if (Runtime.ActiveScene?.BuildIndex != PlayModes.DailyScene)
            {
                // The frames before the daily scene are not in the recording: the run gets there on the fixed step.
                seconds = FrameClock.FrameStep;
                return ++waited <= DailyWaitFrames;
            }
            waitForDaily = false;
        }
        if (!script.NextFrame(framePointer, out seconds))
        {
            return false;
        }
        FollowScriptScreen();
        framePointer.Refresh();
        return true;
    }

    /// <summary>
    /// After each host frame: the fault planted for a test, if any, and whether the run is over: the recorded frames
    /// have all played, or with <see cref="SessionSettings.EndAfterScript"/> the script has settled after its last event.
    /// </summary>
    bool IHostFrame.End()
    {
        fault?.Check(Loop);
        return script is { Framed: true, Finished: true } || (endAfterScript && ScriptSettled);
    }

    /// <summary>True once a script played by its times is over and <see cref="SessionSettings.ScriptSettleSeconds"/> have passed since its last event.</summary>
    private bool ScriptSettled => script is { Framed: false, Finished: true }
        && Runtime.Clock.UnscaledTime >= script.LastEventTime + SessionSettings.ScriptSettleSeconds - 1e-6;

    /// <summary>
    /// Gives the pointer to what the stand-in shows over the game (a full-window advertisement takes it all, the
    /// banner its strip), measured on the game's screen; true when the game must not see it.
    /// </summary>
    public bool OverlayTakesPointer(Vector2 position, bool pressed, bool released)
        => Device.Overlay.HandlePointer(position.X, position.Y, pressed, released, Runtime.ScreenWidth, Runtime.ScreenHeight);

    /// <summary>True while a full-window advertisement covers the game: the game then hears no key.</summary>
    public bool OverlayTakesKeys() => Device.Overlay.CoversGame;

    /// <summary>A pointer router for this session that lets the stand-in's overlay take what it covers.</summary>
    public PointerRouter NewPointerRouter() => new(Runtime.Input, OverlayTakesPointer, OverlayTakesKeys, f => Runtime.Focus = f);

    private void PlayScript(double frameEnd)
    {
        if (script is null || script.Framed)
        {
            return;
        }
        script.PlayUntil(frameEnd, framePointer);
        FollowScriptScreen();
        framePointer.Refresh();
    }

    private void FollowScriptScreen()
    {
        if (script?.Screen is { } size)
        {
            Runtime.ScreenWidth = size.Width;
            Runtime.ScreenHeight = size.Height;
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

    /// <summary>
    /// Ends a run that failed: no quit hook runs on <see cref="Dispose"/>, so the saves stay as they were last written
    /// rather than take a state that a fault may have left half changed.
    /// </summary>
    public void Abandon() => quit = true;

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
