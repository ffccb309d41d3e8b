namespace Salvo.Engine;

/// <summary>
/// The loop of a runtime's host, one host frame at a time: the window and its early frames, the headless host, the
/// autoplayer and the frame stepper all drive one. It counts the host frames and says when the run is over (its
/// frames have run out, the game asked to quit, the run was cancelled). A host frame is what the host runs around
/// the runtime's frame (<see cref="IHostFrame"/>: a game session's recorded frames and fault trigger), the runtime's
/// frame itself, in which the input due is played (<see cref="Runtime.InputDue"/>), and the <see cref="Listener"/>
/// (a recording), which hears of a frame that failed too. A host adds only what is its own: a window its events,
/// drawing, presenting and pacing.
/// </summary>
public sealed class HostLoop(Runtime runtime, IHostFrame? around = null)
{
    public Runtime Runtime { get; } = runtime;

    /// <summary>The most host frames the run has; null: it runs until the game quits or the run is cancelled.</summary>
    public int? Frames { get; set; }

    /// <summary>Ends the run between two host frames.</summary>
    public CancellationToken Cancel { get; set; }

    /// <summary>Host frames run so far, a frame that failed included.</summary>
    public int Count { get; private set; }

    /// <summary>True once <see cref="Frames"/> host frames have run.</summary>
    public bool FramesRunOut => Frames is { } n && Count >= n;

    /// <summary>True when no host frame is left to run: the frames have run out, the game asked to quit, or the run was cancelled.</summary>
    public bool Over => FramesRunOut || Runtime.QuitRequested || Cancel.IsCancellationRequested;

    /// <summary>Hears what happens frame by frame (a recording of the run); null for none.</summary>
    public IFrameListener? Listener { get; set; }

    /// <summary>
    /// Runs one host frame of <paramref name="seconds"/> (what the host runs around it may give it another length). When
    /// that finds no frame left to run, the run asks to quit instead; so it does once it finds the run over after it.
    /// </summary>
    public void RunFrame(double seconds = FrameClock.FrameStep)
    {
        Count++;
        if (around is not null && !around.Begin(ref seconds))
        {
            Runtime.QuitRequested = true;
            return;
        }
        var over = false;
        try
        {
            Runtime.Frame(seconds);
            over = around?.End() ?? false;
        }
        finally
        {
            // Heard after the frame, so that the input played inside it belongs to it; heard also when the frame throws,
            // so that a recording ends with the frame that failed and replays to the fault.
            Listener?.Frame(Runtime.ScreenWidth, Runtime.ScreenHeight, seconds, Runtime.Clock.UnscaledTime);
        }
        if (over)
        {
            Runtime.QuitRequested = true;
        }
    }

    /// <summary>Runs host frames of the fixed step until the run is over.</summary>
    public void Run()
    {
        while (!Over)
        {
            RunFrame();
        }
    }
}
