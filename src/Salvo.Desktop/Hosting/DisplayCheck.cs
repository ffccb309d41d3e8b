using System.Runtime.InteropServices;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// Finds out, before the window library is asked for a window, whether there is a display to open it
/// on: without one the library ends the process instead of reporting an error.
///
/// The X connection the check opens is held until <see cref="Dispose"/>, which the window host calls once
/// its window is open (and at the latest on its way out). Closing it earlier would leave the X server with
/// no client: a virtual screen then resets itself, and a window library connecting during the reset fails
/// to open the display and takes the process down with it.
/// </summary>
internal sealed class DisplayCheck : IDisposable
{
    private const string VirtualScreenHint = "run with --headless, or under a virtual screen (xvfb-run -a bash scripts/play.sh).";

    private nint connection;
    private nint close;

    private DisplayCheck(string? problem) => Problem = problem;

    /// <summary>Null when a window can be opened, else a one-line explanation.</summary>
    public string? Problem { get; }

    /// <summary>
    /// False when OpenGL will run in software on the CPU: the X server offers no direct rendering (none of the
    /// DRI2, DRI3 or vendor GLX extensions, as under a virtual screen) or LIBGL_ALWAYS_SOFTWARE asks for it.
    /// True when it cannot be told. Multisampling in software costs a frame more than twice over and shows no
    /// smoother edges, so the window asks for it only on hardware.
    /// </summary>
    public bool HardwareGl { get; private set; } = true;

    private static readonly string[] DirectRenderingExtensions = ["DRI3", "DRI2", "NV-GLX"];

    /// <summary>The one line for a display that names a server the window could not be opened on.</summary>
    public static string CannotOpen(string? display) => $"Cannot open the display '{display}': {VirtualScreenHint}";

    /// <summary>Checks the display and, on X, keeps the connection it opened for the check (see the class remarks).</summary>
    public static DisplayCheck Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new DisplayCheck(null);
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            // The bundled window library talks X11 only; on a Wayland desktop it goes through XWayland, which sets DISPLAY.
            return new DisplayCheck(string.IsNullOrEmpty(wayland)
                ? $"No display found (neither DISPLAY nor WAYLAND_DISPLAY is set): {VirtualScreenHint}"
                : "The window needs an X display and DISPLAY is not set (on Wayland, enable XWayland): or run with --headless.");
        }
        var check = new DisplayCheck(null);
        return check.OpenX11() ? check : new DisplayCheck(CannotOpen(x11));
    }

    /// <summary>Opens an X connection and keeps it; true as well when the X library cannot be loaded (the window library then reports for itself).</summary>
    private bool OpenX11()
    {
        // The library stays loaded: the window library uses it next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            return true;
        }
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out close))
        {
            return true;
        }
        unsafe
        {
            connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        }
        if (connection != 0)
        {
            HardwareGl = !SoftwareAsked() && (!NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query) || OffersDirectRendering(query));
        }
        return connection != 0;
    }

    private static bool SoftwareAsked()
        => Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);

    private unsafe bool OffersDirectRendering(nint query)
    {
        foreach (var name in DirectRenderingExtensions)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            int major, firstEvent, firstError;
            fixed (byte* p = bytes)
            {
                if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(connection, p, &major, &firstEvent, &firstError) != 0)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Closes the held connection (once; later calls do nothing).</summary>
    public void Dispose()
    {
        if (connection == 0)
        {
            return;
        }
        unsafe
        {
            ((delegate* unmanaged<nint, int>)close)(connection);
        }
        connection = 0;
    }
}
