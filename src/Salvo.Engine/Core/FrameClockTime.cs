namespace Salvo.Engine;

/// <summary>
/// A wall clock that follows a runtime's unscaled frame clock from a fixed instant: a run stepped on a fixed
/// clock then sees the same dates each time it is repeated, however fast it really runs.
/// </summary>
public sealed class FrameClockTime(DateTimeOffset start, FrameClock clock) : TimeProvider
{
    public DateTimeOffset Start { get; } = start;

    public override DateTimeOffset GetUtcNow() => Start.AddTicks((long)(clock.UnscaledTime * TimeSpan.TicksPerSecond));

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(clock.UnscaledTime * TimeSpan.TicksPerSecond);
}
