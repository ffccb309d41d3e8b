using System.Runtime.InteropServices;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Caps the threads a software GL rasterises with, unless the player set them. Its default is a thread a processor,
/// but frames here draw only what changed (see <see cref="PartPresent"/>): a few thousand pixels, which a thread or two
/// fill in no time, while waking sixteen of them for it costs more than the drawing. Eight keep a whole frame (the
/// first, a panel opening, a window resized) quick and the tutorial's moving hand at a quarter of a processor at 60
/// frames a second, where fifteen took a third.
/// </summary>
internal static partial class RasterThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Most = 8;

    /// <summary>
    /// Sets the rasteriser's thread count in the process's environment, where the GL reads it when the window's context
    /// is made: call first thing, before any other thread starts (the C library's environment is not safe to change
    /// while another thread reads it).
    /// </summary>
    public static void Cap()
    {
        if (!OperatingSystem.IsLinux() || Environment.ProcessorCount <= Most || Environment.GetEnvironmentVariable(Variable) is not null)
        {
            return;
        }
        try
        {
            // The runtime keeps a copy of the environment of its own: the GL reads the C library's.
            _ = SetEnvironment(Variable, Most.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to set it in: the GL keeps its default.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
