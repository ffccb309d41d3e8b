using System.Diagnostics;
using Salvo.Engine;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// What the window does once its first frame is on screen: logs how long the start took (from the process's
/// start, so a slow start shows in every log), then paints the art of screens not yet opened on a background
/// thread, so opening them later does not stall a frame.
/// </summary>
internal static class FirstFrame
{
    public static void Presented()
    {
        if (MillisecondsSinceProcessStart() is { } ms)
        {
            Log.Info(FormattableString.Invariant($"First frame presented after {ms} ms."));
        }
        var painter = new Thread(() => Texture2D.PaintPending())
        {
            IsBackground = true,
            Name = "Art painter",
            Priority = ThreadPriority.BelowNormal,
        };
        painter.Start();
    }

    /// <summary>Milliseconds since the operating system started this process, or null where it does not tell.</summary>
    public static long? MillisecondsSinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            var started = new DateTimeOffset(self.StartTime.ToUniversalTime(), TimeSpan.Zero);
            return (long)(TimeProvider.System.GetUtcNow() - started).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
