namespace Salvo.Engine;

/// <summary>The frame clock. Scaled time follows <see cref="TimeScale"/>; unscaled time is the host's clock.</summary>
public static class Time
{
    /// <summary>Scaled seconds since the run started.</summary>
    public static double TimeAsDouble => Runtime.Current.Clock.Time;

    /// <summary>Scaled seconds since the run started, as a 32-bit float.</summary>
    public static float GameTime => (float)Runtime.Current.Clock.Time;

    public static float DeltaTime => (float)Runtime.Current.Clock.DeltaTime;

    public static float UnscaledTime => (float)Runtime.Current.Clock.UnscaledTime;

    public static float UnscaledDeltaTime => (float)Runtime.Current.Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => (float)Runtime.Current.Clock.FixedDeltaTime;

    public static int FrameCount => Runtime.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => (float)Runtime.Current.Clock.TimeScale;
        set => Runtime.Current.Clock.TimeScale = Math.Max(0, value);
    }
}

/// <summary>The clock state of one runtime.</summary>
public sealed class FrameClock
{
    public double Time { get; internal set; }
    public double DeltaTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double UnscaledDeltaTime { get; internal set; }
    public double TimeScale { get; set; } = 1;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public double FixedDeltaTime { get; set; } = 1.0 / 60.0;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 4;

    public int FrameCount { get; internal set; }

    internal double FixedAccumulator { get; set; }
}
