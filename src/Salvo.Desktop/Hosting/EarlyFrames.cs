using System.Runtime.ExceptionServices;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// Puts the game together and runs its first frames on a worker thread while the main thread opens the window:
/// the window takes a good share of a start, and the game's start (runtime, loader, the level it opens) needs no
/// window. The worker runs exactly the frames the window's loop would have run up to the first one it draws, with
/// what the loop would have given them: the window's size as asked for (or the script's), steps of 1/60 s (the
/// loop's first step; a player's next one would only have measured the start itself), and, for a player's run,
/// the pointer up at the window's centre, where the window library puts it at the start.
/// It runs none where the size is not known before the window opens (a game that starts in full screen). Then it
/// paints the textures the first drawn frame shows and makes their mip chains (see <see cref="Rendering.PreparedTextures"/>).
/// <para>
/// Hand-over: the worker alone uses the runtime (and the static facades that reach it) until <see cref="Join"/>
/// returns; from then on the main thread alone does. The worker calls no window function; the only library calls
/// it makes are the sound module's (the device itself is opened on the main thread before the worker starts),
/// which keeps its own state apart from the window's.
/// </para>
/// </summary>
internal sealed class EarlyFrames
{
    private readonly LaunchOptions options;
    private readonly InputScript? script;
    private readonly Func<IAudioOutput> audio;
    private readonly TextWriter error;
    private readonly CancellationToken cancel;
    private readonly Thread thread;
    private ExceptionDispatchInfo? fault;
    private volatile bool abandoned;

    private EarlyFrames(LaunchOptions options, InputScript? script, Func<IAudioOutput> audio, TextWriter error, CancellationToken cancel)
    {
        this.options = options;
        this.script = script;
        this.audio = audio;
        this.error = error;
        this.cancel = cancel;
        thread = new Thread(Run) { Name = "Game start", IsBackground = true };
    }

    /// <summary>Starts the worker; <paramref name="audio"/> makes the sound output once the runtime exists.</summary>
    public static EarlyFrames Begin(LaunchOptions options, InputScript? script, Func<IAudioOutput> audio, TextWriter error, CancellationToken cancel)
    {
        var early = new EarlyFrames(options, script, audio, error, cancel);
        early.thread.Start();
        return early;
    }

    public SessionSettings Settings { get; private set; } = null!;

    public GameSession Session { get; private set; } = null!;

    public RunRecorder? Recorder { get; private set; }

    /// <summary>The recording of each run of the daily level alone, beside <see cref="Recorder"/>.</summary>
    public DailyRecorder? Daily { get; private set; }

    /// <summary>
    /// The last frame the worker ran, the first the window draws; the session's loop counts the frames run (none: the
    /// window runs them all).
    /// </summary>
    public TimedFrame Last { get; private set; }

    /// <summary>Waits for the worker and hands the runtime over to the calling thread; a fault of the worker is thrown here.</summary>
    public EarlyFrames Join()
    {
        thread.Join();
        if (Session is not null)
        {
            Session.Runtime.MakeCurrent();
        }
        fault?.Throw();
        return this;
    }

    /// <summary>
    /// For a window that did not open: stops the worker after the frame it is in, waits for it and closes what it
    /// made (the saves are written as at any end of a run). A fault of the worker is swallowed: the window's failure is what is reported.
    /// </summary>
    public void Abandon()
    {
        abandoned = true;
        thread.Join();
        Session?.Dispose();
        Recorder?.Dispose();
    }

    private void Run()
    {
        try
        {
            var startFiles = RunRecording.StartFiles(options.DataDir);
            DailyChecks.CacheFolder = options.CacheDir;
            Settings = options.ToSession(script, options.WindowWidth, options.WindowHeight, audio,
                date => Daily?.Save(date) ?? (null, "this run is not recorded"));
            if (script is null && Settings.StartTime is { } start)
            {
                // Today's level is checked while the player looks at the first level, so it is ready when asked for.
                DailyChecks.Prefetch(DateOnly.FromDateTime(start.UtcDateTime));
            }
            Session = GameSession.Start(Settings);
            Session.Loop.Frames = options.Frames;
            Session.Loop.Cancel = cancel;
            Recorder = RunRecording.Start(Settings, Session, startFiles, Session.Pointer, error);
            if (Settings.DataDir is { } dir)
            {
                Daily = new DailyRecorder(Session.Runtime, () => RunRecording.HeaderFor(Settings, Session), dir, Recorder, Recorder);
                Session.Listener = Daily;
                Session.Pointer.Listener = Daily;
            }
            RunFrames();
            if (!abandoned)
            {
                Rendering.PreparedTextures.Prepare(Session.Runtime);
            }
        }
#pragma warning disable CA1031 // thrown again on the main thread by Join
        catch (Exception e)
        {
            fault = ExceptionDispatchInfo.Capture(e);
        }
#pragma warning restore CA1031
    }

    private void RunFrames()
    {
        var runtime = Session.Runtime;
        while (!Session.Loop.Over && !abandoned && !runtime.FullScreen)
        {
            var (width, height) = Session.ScriptScreen ?? (options.WindowWidth, options.WindowHeight);
            runtime.ScreenWidth = width;
            runtime.ScreenHeight = height;
            if (!Session.Scripted)
            {
                Session.Pointer.Set(new Vector2(width / 2f, height / 2f), false);
            }
            Last = TimedFrame.Run(Session.Loop, FrameClock.FrameStep);
            if (!Last.Unready)
            {
                return;
            }
        }
    }
}
