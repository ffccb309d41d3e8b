using System.Diagnostics;
using Salvo.Desktop.Rendering;
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// What the window does once its first frame is on screen: logs how long the start took (from the process's
/// start, so a slow start shows in every log), gives the window its icon (which the first frame does not need),
/// then paints the art of screens not yet opened on a background thread, so opening them later does not stall a
/// frame.
/// </summary>
internal static class FirstFrame
{
    /// <summary>
    /// Keeps what the first frame rasterises (the font atlas, the painted art) in the run's cache folder for the next
    /// start, and starts reading it, with the game's other window-free one-time work, on worker threads: the window
    /// takes a good share of a start to open, and these need no window. Caches an older version left beside the saves
    /// are moved there first (a few checks for files when there are none), so they are only ever read from one place.
    /// </summary>
    public static void BeginWhileTheWindowOpens(LaunchOptions options)
    {
        var folder = options.CacheDir;
        if (options.FormerCacheDirs.Count > 0)
        {
            CacheFiles.MoveFromFormerFolders(folder, options.FormerCacheDirs, [FontAtlas.CacheFileName, ArtCache.FileName]);
        }
        TextDrawer.AtlasCacheFolder = folder;
        ArtCache.Folder = folder;
        FontAtlas.BeginPreparing(TextDrawer.GameFontPath, TextDrawer.AtlasSize, TextDrawer.AtlasCodepoints(), folder);
        MeshCache.BeginPacking();
        new Thread(WarmIgnoringFaults) { IsBackground = true, Name = "Warm-up" }.Start();
    }

    private static bool presented;

    /// <summary>Called after every presented frame of the game loop; only the first does anything.</summary>
    public static void Presented()
    {
        if (presented)
        {
            return;
        }
        presented = true;
        if (MillisecondsSinceProcessStart() is { } ms)
        {
            Log.Info(FormattableString.Invariant($"First frame presented after {ms} ms."));
        }
        WindowIcon.Apply();
        var painter = new Thread(PaintTheRest)
        {
            IsBackground = true,
            Name = "Art painter",
            Priority = ThreadPriority.BelowNormal,
        };
        painter.Start();
    }

    private static void WarmIgnoringFaults()
    {
        try
        {
            ArtCache.Preload();
        }
#pragma warning disable CA1031 // the first frame does the same work itself and reports any fault there
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }

    /// <summary>Keeps the art painted so far (the background painter may not be done when the window closes early).</summary>
    public static void SaveCaches() => ArtCache.Save();

    private static void PaintTheRest()
    {
        Texture2D.PaintPending();
        ArtCache.Save();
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
