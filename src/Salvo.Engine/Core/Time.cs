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

    /// <summary>Whole frames the runtime runs for each frame of the host (1 to <see cref="FrameClock.MaxSpeed"/>); see <see cref="FrameClock.Speed"/>.</summary>
    public static int Speed
    {
        get => Runtime.Current.Clock.Speed;
        set => Runtime.Current.Clock.Speed = value;
    }
}
