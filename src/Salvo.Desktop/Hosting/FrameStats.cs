using System.Diagnostics;
using System.Globalization;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// Times of the window's frames, in three parts: the game's update, the submission of the drawing, and the
/// present (the buffer swap, the library's input poll and any wait for the frame rate), with the OpenGL draw
/// calls each frame made. Keeps the latest <see cref="Capacity"/> frames after the warm-up ones, allocating
/// nothing per frame, and sums them up in one line at the end of a run.
/// </summary>
internal sealed class FrameStats
{
    public const int Capacity = 8192;

    /// <summary>Frames at the start left out of the figures: they pay for first-call compilation and uploads.</summary>
    public const int WarmUpFrames = 10;

    private readonly long[] update = new long[Capacity];
    private readonly long[] submit = new long[Capacity];
    private readonly long[] present = new long[Capacity];
    private readonly long[] total = new long[Capacity];
    private readonly int[] drawCalls = new int[Capacity];
    private int seen;

    /// <summary>Frames recorded after the warm-up, up to <see cref="Capacity"/>.</summary>
    public int Count => Math.Clamp(seen - WarmUpFrames, 0, Capacity);

    /// <summary>Records one frame's three parts (in <see cref="Stopwatch"/> ticks) and its draw calls (negative when not counted).</summary>
    public void Record(long updateTicks, long submitTicks, long presentTicks, int calls)
    {
        seen++;
        if (seen <= WarmUpFrames)
        {
            return;
        }
        var i = (seen - WarmUpFrames - 1) % Capacity;
        update[i] = updateTicks;
        submit[i] = submitTicks;
        present[i] = presentTicks;
        total[i] = updateTicks + submitTicks + presentTicks;
        drawCalls[i] = calls;
    }

    /// <summary>The line the run ends with, or null when too few frames were recorded to say anything.</summary>
    public string? Summary()
    {
        var n = Count;
        if (n == 0)
        {
            return null;
        }
        var totals = Sorted(total, n);
        var slow = 0;
        for (var i = 0; i < n; i++)
        {
            if (totals[i] > Stopwatch.Frequency / 60)
            {
                slow++;
            }
        }
        var calls = drawCalls.AsSpan(0, n).ToArray();
        Array.Sort(calls);
        var counted = calls[0] >= 0
            ? string.Create(CultureInfo.InvariantCulture, $"; draw calls a frame: median {calls[n / 2]}, most {calls[n - 1]}")
            : "; draw calls not counted";
        return string.Create(CultureInfo.InvariantCulture,
            $"Frames: {n} timed after {WarmUpFrames} warm-up ones: median {Ms(totals[n / 2])} ms (update {Ms(Sorted(update, n)[n / 2])}, draw submission {Ms(Sorted(submit, n)[n / 2])}, present {Ms(Sorted(present, n)[n / 2])}), 99th percentile {Ms(totals[Math.Min(n - 1, n * 99 / 100)])} ms, slowest {Ms(totals[n - 1])} ms, {slow} over 16.7 ms{counted}.");
    }

    private static long[] Sorted(long[] values, int n)
    {
        var copy = values.AsSpan(0, n).ToArray();
        Array.Sort(copy);
        return copy;
    }

    private static string Ms(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency).ToString("0.00", CultureInfo.InvariantCulture);
}
