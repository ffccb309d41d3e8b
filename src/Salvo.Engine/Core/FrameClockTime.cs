namespace Salvo.Engine;

/// <summary>
/// A wall clock that follows a runtime's unscaled frame clock from a fixed instant: a run stepped on a fixed
/// clock then sees the same dates each time it is repeated, however fast it really runs. Its dates are in UTC,
/// and they stop at the calendar's last instant rather than run past it: a date that cannot be represented
/// would throw in the middle of a frame.
/// </summary>
public sealed class FrameClockTime(DateTimeOffset start, FrameClock clock) : TimeProvider
{
    public DateTimeOffset Start { get; } = start;

    public override DateTimeOffset GetUtcNow()
    {
        var from = Start.UtcTicks;
        // The conversion saturates: a clock too far on for a long still gives a count of ticks, the greatest one.
        var elapsed = (long)(clock.UnscaledTime * TimeSpan.TicksPerSecond);
        var last = DateTimeOffset.MaxValue.UtcTicks;
        var ticks = elapsed > last - from ? last : elapsed < -from ? 0 : from + elapsed;
        return new DateTimeOffset(ticks, TimeSpan.Zero);
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(clock.UnscaledTime * TimeSpan.TicksPerSecond);
}
