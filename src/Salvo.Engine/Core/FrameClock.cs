namespace Salvo.Engine;

/// <summary>The clock state of one runtime.</summary>
public sealed class FrameClock
{
    /// <summary>
    /// The length of a frame on the fixed clock, 1/60 s, as a double: every host steps by it where it does not follow
    /// the real clock (headless, scripts, the autoplayer, tests, a window's first frame), so that the same input gives
    /// the same run, time stamps included, in all of them. A physics step is as long by default.
    /// </summary>
    public const double FrameStep = 1.0 / 60.0;

    public double Time { get; internal set; }
    public double DeltaTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double UnscaledDeltaTime { get; internal set; }
    public double TimeScale { get; set; } = 1;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public double FixedDeltaTime { get; set; } = FrameStep;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 4;

    public int FrameCount { get; internal set; }

    /// <summary>The most frames <see cref="Speed"/> runs for one frame of the host.</summary>
    public const int MaxSpeed = 64;

    private int speed = 1;

    /// <summary>
    /// How many whole frames <see cref="Runtime.Frame"/> runs for one frame of the host, each with the host's
    /// delta: 2 plays the game at twice the speed. Every frame runs the whole pipeline (physics steps, updates,
    /// routines, tweens, the end of frame) on the same delta as at normal speed, so a run at speed k over n
    /// host frames is the same run as n × k frames at speed 1. A change takes effect from the next frame, also
    /// within a host frame: set back to 1 in the middle of one, the frames of that host frame stop there.
    /// Clamped to 1 … <see cref="MaxSpeed"/>.
    /// </summary>
    public int Speed
    {
        get => speed;
        set => speed = Math.Clamp(value, 1, MaxSpeed);
    }

    internal double FixedAccumulator { get; set; }
}
