namespace Salvo.Engine;

/// <summary>
/// Drives a runtime's <see cref="HostLoop"/> on a fixed clock with no window, frame by frame as a test asks: the
/// engine's and the game's tests and tools step frames through it. Log lines are kept for inspection.
/// </summary>
public sealed class FrameStepper : IDisposable
{
    private readonly List<LogEntry> logs = new();

    private readonly bool ownsRuntime;

    public FrameStepper(RuntimeOptions? options = null, double step = FrameClock.FrameStep)
        : this(new Runtime(options), step, ownsRuntime: true)
    {
    }

    /// <summary>Steps a runtime that someone else made and tears down (a game session, say).</summary>
    public FrameStepper(Runtime runtime, double step = FrameClock.FrameStep)
        : this(runtime, step, ownsRuntime: false)
    {
    }

    private FrameStepper(Runtime runtime, double step, bool ownsRuntime)
    {
        Runtime = runtime;
        Loop = new HostLoop(runtime);
        Step = step;
        this.ownsRuntime = ownsRuntime;
        Runtime.Logger.Logged += Capture;
    }

    private void Capture(LogEntry e)
    {
        lock (logs)
        {
            logs.Add(e);
        }
    }

    public Runtime Runtime { get; }

    /// <summary>The loop the frames run in; it stops at nothing, a quit included: the test decides.</summary>
    public HostLoop Loop { get; }

    public double Step { get; }

    public InputState Input => Runtime.Input;

    public IReadOnlyList<LogEntry> Logs
    {
        get
        {
            lock (logs)
            {
                return logs.ToArray();
            }
        }
    }

    public void ClearLogs()
    {
        lock (logs)
        {
            logs.Clear();
        }
    }

    /// <summary>How many logged lines have exactly this text (at any level, or at <paramref name="level"/>).</summary>
    public int CountLog(string message, LogLevel? level = null)
    {
        lock (logs)
        {
            return logs.Count(l => l.Message == message && (level is null || l.Level == level));
        }
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Loop.RunFrame(Step);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Step - 1e-9);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="test"/> passes; fails naming <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(string what, Func<bool> test, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (test())
            {
                return i;
            }
            Loop.RunFrame(Step);
        }
        if (test())
        {
            return maxFrames;
        }
        throw new TimeoutException($"Timed out after {maxFrames} frames waiting for: {what}");
    }

    /// <summary>A press at a screen point, taken up by the next frame.</summary>
    public void Press(float x, float y) => Runtime.Input.Press(new Vector2(x, y));

    public void MoveTo(float x, float y) => Runtime.Input.MovePointer(new Vector2(x, y));

    public void Release(float x, float y) => Runtime.Input.Release(new Vector2(x, y));

    /// <summary>Presses and lets go of a key, a frame each.</summary>
    public void TapKey(Key key)
    {
        Input.SetKey(key, true);
        RunFrames(1);
        Input.SetKey(key, false);
        RunFrames(1);
    }

    /// <summary>Presses and lets go of a gamepad button, a frame each.</summary>
    public void TapPad(GamepadButton button)
    {
        Input.Pad.SetButton(button, true);
        RunFrames(1);
        Input.Pad.SetButton(button, false);
        RunFrames(1);
    }

    public void Dispose()
    {
        Runtime.Logger.Logged -= Capture;
        if (ownsRuntime)
        {
            Runtime.Quit();
            Runtime.Dispose();
        }
    }
}
