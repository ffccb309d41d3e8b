using System.Globalization;

namespace Salvo.Engine.Tests;

/// <summary>The dates of a run on the frame clock: they follow it from the start, in UTC, and stop at the calendar's ends instead of throwing.</summary>
public class FrameClockTimeTests
{
    [Theory]
    [InlineData("2026-01-01T00:00:00Z", 90.5, "2026-01-01T00:01:30.5000000+00:00")]
    [InlineData("2026-01-01T02:00:00+02:00", 1, "2026-01-01T00:00:01.0000000+00:00")]
    [InlineData("9999-12-31T23:59:59Z", 400 / 60.0, "9999-12-31T23:59:59.9999999+00:00")]
    [InlineData("9999-12-31T23:59:59Z", 1e300, "9999-12-31T23:59:59.9999999+00:00")]
    [InlineData("0001-01-01T00:00:00Z", 0, "0001-01-01T00:00:00.0000000+00:00")]
    [InlineData("0001-01-01T00:00:01Z", -5, "0001-01-01T00:00:00.0000000+00:00")]
    public void Dates_follow_the_clock_and_stay_at_the_ends_of_the_calendar(string start, double seconds, string expected)
    {
        var clock = new FrameClock { UnscaledTime = seconds };
        var time = new FrameClockTime(DateTimeOffset.Parse(start, CultureInfo.InvariantCulture), clock);
        Assert.Equal(expected, time.GetUtcNow().ToString("o", CultureInfo.InvariantCulture));
    }
}
