using System.Diagnostics;
using Salvo.Engine;

namespace Salvo.Desktop.Hosting;

/// <summary>A host frame the window has run, as its drawing takes it: when its update began and ended, and whether it is unready to be shown.</summary>
internal readonly record struct TimedFrame(long Start, long Updated, bool Unready)
{
    /// <summary>Runs a host frame of <paramref name="seconds"/> in <paramref name="loop"/>, timed.</summary>
    public static TimedFrame Run(HostLoop loop, double seconds)
    {
        var start = Stopwatch.GetTimestamp();
        var loads = loop.Runtime.SceneLoads;
        loop.RunFrame(seconds);
        return new TimedFrame(start, Stopwatch.GetTimestamp(), IsUnready(loop, loads));
    }

    /// <summary>
    /// A scene loaded in a frame starts its scripts in the next one: until then its obstacles and floor have not
    /// taken their colours, so the picture before (the loader, the last level) stays one frame longer. The last
    /// frame of a limited run is drawn all the same, for its screenshot.
    /// </summary>
    private static bool IsUnready(HostLoop loop, int loadsBefore) => loop.Runtime.SceneLoads != loadsBefore && !loop.FramesRunOut;
}
