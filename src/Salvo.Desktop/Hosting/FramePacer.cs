using System.Diagnostics;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// The window's frame clock: the real time between frames, and a wait that sleeps (never spins) until the
/// next frame is due at the frame rate asked for. Frames are due on a fixed schedule, so a frame that starts
/// late is followed by a shorter wait; one that falls a whole frame behind starts the schedule again.
/// </summary>
internal sealed class FramePacer(int framesPerSecond)
{
    private readonly long period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
    private long last = Stopwatch.GetTimestamp();
    private long due = Stopwatch.GetTimestamp();

    /// <summary>Seconds since the previous call (or since the pacer was made).</summary>
    public double Delta()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = (double)(now - last) / Stopwatch.Frequency;
        last = now;
        return seconds;
    }

    /// <summary>Sleeps until the next frame is due; returns at once with no frame rate set.</summary>
    public void Wait()
    {
        if (period == 0)
        {
            return;
        }
        due += period;
        var now = Stopwatch.GetTimestamp();
        if (now - due > period)
        {
            due = now;
            return;
        }
        var ms = (due - now) * 1000 / Stopwatch.Frequency;
        if (ms >= 1)
        {
            Thread.Sleep((int)ms);
        }
    }
}
