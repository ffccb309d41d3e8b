using System.Runtime.InteropServices;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// Finds out, before the window library is asked for a window, whether there is a display to open it
/// on: without one the library ends the process instead of reporting an error.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a window can be opened, else a one-line explanation.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            // The bundled window library talks X11 only; on a Wayland desktop it goes through XWayland, which sets DISPLAY.
            return string.IsNullOrEmpty(wayland)
                ? "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set): run with --headless, or under a virtual screen (xvfb-run -a bash scripts/play.sh)."
                : "The window needs an X display and DISPLAY is not set (on Wayland, enable XWayland): or run with --headless.";
        }
        return CanOpenX11() ? null : $"Cannot open the display '{x11}': run with --headless, or under a virtual screen (xvfb-run -a bash scripts/play.sh).";
    }

    /// <summary>Opens and closes an X connection; true as well when the X library cannot be loaded (the window library then reports for itself).</summary>
    private static bool CanOpenX11()
    {
        // The library stays loaded: the window library uses it next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            return true;
        }
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            return true;
        }
        unsafe
        {
            var handle = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (handle == 0)
            {
                return false;
            }
            ((delegate* unmanaged<nint, int>)close)(handle);
            return true;
        }
    }
}
