using System.Runtime.InteropServices;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Puts frames on the window by copying places of the back buffer to it (GLX's copy of a sub-buffer) in place of
/// swapping the buffers. A copy leaves the back buffer as it was, so the next frame finds the last one there and need
/// draw only what changed, and the copy moves only the changed pixels to the window. Used on a software GL, where
/// every pixel drawn and presented costs the processor: a turn of the gun, a ball in flight or the tutorial's hand then
/// costs what its own few pixels cost, not what the whole window does. Elsewhere (a graphics card draws a full frame in
/// no time, and a swap keeps to the display's refresh) the buffers are swapped as usual; <see cref="Open"/> then gives null.
/// </summary>
internal sealed unsafe class PartPresent
{
    /// <summary>Set to 1, presents every frame by swapping the buffers, as without this class.</summary>
    public const string OffVariable = "SALVO_SWAP_PRESENT";

    private const uint Renderer = 0x1F01;

    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    /// <summary>Frames a new size must have lasted before frames of it are copied: until then the buffers are swapped.</summary>
    private const int SettleFrames = 3;

    private readonly IntPtr display;
    private readonly IntPtr drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, uint*, void> query;
    private int width;
    private int height;
    private (int Width, int Height) seen;
    private int seenFrames;

    /// <summary>Set once the X server has refused a request: from then on the buffers are swapped.</summary>
    private static volatile bool refused;

    private PartPresent(IntPtr display, IntPtr drawable, delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy,
        delegate* unmanaged<IntPtr, IntPtr, int, uint*, void> query)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = copy;
        this.query = query;
    }

    /// <summary>
    /// Whether this frame, of a <paramref name="w"/> × <paramref name="h"/> framebuffer, may be presented by copying:
    /// the window has been that size for a few frames, on the X server's side too (a window being resized has its
    /// buffers made anew a moment later, and a copy of a place outside them is refused). When false, the frame is to
    /// be presented with a swap, and the back buffer then holds nothing defined.
    /// </summary>
    public bool Usable(int w, int h)
    {
        if (refused)
        {
            Forget();
            return false;
        }
        uint qw = 0, qh = 0;
        query(display, drawable, GlxWidth, &qw);
        query(display, drawable, GlxHeight, &qh);
        var now = ((int)qw, (int)qh);
        seenFrames = now == seen ? seenFrames + 1 : 0;
        seen = now;
        var usable = now == (w, h) && seenFrames >= SettleFrames;
        if (!usable)
        {
            Forget();
        }
        return usable;
    }

    /// <summary>
    /// True when the back buffer holds the frame last presented (all of it) and the window is still
    /// <paramref name="w"/> × <paramref name="h"/>: a frame may then draw only what changed.
    /// </summary>
    public bool Holds(int w, int h) => width == w && height == h && w > 0;

    /// <summary>Frames presented by copying only part of the back buffer (for the frame statistics and the tests).</summary>
    public int FramesInPart { get; private set; }

    /// <summary>
    /// The presenter for the current GL context when it is a software GL under GLX that can copy part of the back
    /// buffer to the window; null otherwise, and when <see cref="OffVariable"/> is set.
    /// </summary>
    public static PartPresent? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(OffVariable) == "1")
        {
            return null;
        }
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)
                || !NativeLibrary.TryGetExport(gl, "glGetString", out var getString)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var currentDrawable)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions)
                || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out var queryDrawable)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress))
            {
                return null;
            }
            var renderer = Marshal.PtrToStringAnsi(((delegate* unmanaged<uint, IntPtr>)getString)(Renderer)) ?? "";
            if (!IsSoftware(renderer))
            {
                return null;
            }
            var display = ((delegate* unmanaged<IntPtr>)currentDisplay)();
            var drawable = ((delegate* unmanaged<IntPtr>)currentDrawable)();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            {
                return null;
            }
            var screen = ScreenOf(display);
            var list = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)extensions)(display, screen)) ?? "";
            if (!HasExtension(list, "GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }
            var name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
            IntPtr function;
            try
            {
                function = ((delegate* unmanaged<IntPtr, IntPtr>)procAddress)(name);
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
            if (function == IntPtr.Zero || !CatchRefusals())
            {
                return null;
            }
            return new PartPresent(display, drawable, (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)function,
                (delegate* unmanaged<IntPtr, IntPtr, int, uint*, void>)queryDrawable);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Whether a GL_RENDERER string names a software rasteriser.</summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a space-separated extension list holds <paramref name="name"/> as a whole word.</summary>
    public static bool HasExtension(string list, string name)
    {
        foreach (var part in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Hears the X server's refusals instead of letting the X library end the program on one (its default): a refused
    /// copy turns this way of presenting off, with a line in the log, and the game goes on with swapped buffers.
    /// </summary>
    private static bool CatchRefusals()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var set))
        {
            return false;
        }
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)set)(&Refused);
        return true;
    }

    [UnmanagedCallersOnly]
    private static int Refused(IntPtr display, IntPtr error)
    {
        if (!refused)
        {
            refused = true;
            Engine.Log.Warning("The X server refused a request; frames are presented by swapping the buffers from now on.");
        }
        return 0;
    }

    private static int ScreenOf(IntPtr display)
    {
        // The default screen is all this program's window uses; XDefaultScreen lives in libX11, which GLX has loaded.
        return NativeLibrary.TryLoad("libX11.so.6", out var x11) && NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var f)
            ? ((delegate* unmanaged<IntPtr, int>)f)(display)
            : 0;
    }

    /// <summary>Puts the whole back buffer of a <paramref name="w"/> × <paramref name="h"/> window on it.</summary>
    public void PresentWhole(int w, int h)
    {
        copy(display, drawable, 0, 0, w, h);
        width = w;
        height = h;
    }

    /// <summary>
    /// Puts the given places of the back buffer (screen pixels from the top-left, cut to the window) on the window;
    /// nothing when there are none. Only after a frame drawn over the one <see cref="Holds"/> says the buffer holds.
    /// </summary>
    public void Present(IReadOnlyList<(int Left, int Top, int Right, int Bottom)> places)
    {
        for (var i = 0; i < places.Count; i++)
        {
            var (left, top, right, bottom) = places[i];
            left = Math.Max(left, 0);
            top = Math.Max(top, 0);
            right = Math.Min(right, width);
            bottom = Math.Min(bottom, height);
            if (right > left && bottom > top)
            {
                // GLX counts rows from the bottom.
                copy(display, drawable, left, height - bottom, right - left, bottom - top);
            }
        }
        FramesInPart++;
    }

    /// <summary>Notes that the back buffer no longer holds the last frame (the buffers were swapped, or the window changed).</summary>
    public void Forget()
    {
        width = 0;
        height = 0;
    }
}
