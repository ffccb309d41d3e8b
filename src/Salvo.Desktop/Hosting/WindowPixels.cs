using System.Diagnostics;
using Raylib_cs;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// The window in its real pixels, the framebuffer's, on a monitor of any scale.
/// <para>
/// The window opens in the library's high-DPI mode. On X11 and Windows the window library counts the desktop in real
/// pixels (window and monitor sizes and places, the pointer), and the mode only makes a new window as large as the
/// monitor's scale asks (a 540 × 960 window is made 1080 × 1920 at 200 %) and lets it follow a move onto a monitor of
/// another scale. Beyond that the library (raylib 5.5) pretends to draw in logical pixels, and stops half-way: it scales
/// its 2D drawing and the pointer by the monitor's scale and reports the logical size as the screen's until the first
/// resize, after which it reports real pixels but goes on scaling. The game draws in real pixels instead, so this
/// undoes that: the pointer unscaled (<see cref="Open"/>), the drawing unscaled (<see cref="Rendering.PixelSpace"/>),
/// the size given once in real pixels (<see cref="Resize"/>), which the library then reports, and screenshots read at
/// the framebuffer's size (<see cref="ReadScreen"/>). On a monitor at 100 % all of it changes nothing.
/// </para>
/// </summary>
internal static class WindowPixels
{
    /// <summary>Longest wait for a resize to reach the framebuffer (the window manager may refuse it).</summary>
    private const int ResizeWaitMilliseconds = 1000;

    /// <summary>The framebuffer's size: what the game lays out against, the renderer draws in and a screenshot holds.</summary>
    public static (int Width, int Height) Size => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>The scale of the window's monitor: real pixels to a logical one (1 at 100 %, 2 at 200 %).</summary>
    public static double Scale
    {
        get
        {
            var scale = Raylib.GetWindowScaleDPI().X;
            return float.IsFinite(scale) && scale > 0 ? scale : 1;
        }
    }

    /// <summary>
    /// The text size of a notice the window draws itself: <paramref name="size"/> in real pixels (a share of the window's
    /// width), kept between <paramref name="least"/> and <paramref name="most"/> logical pixels, so that it reads the
    /// same on a scaled monitor.
    /// </summary>
    public static int TextSize(int size, int least, int most)
    {
        var scale = Scale;
        return Math.Clamp(size, (int)(least * scale), (int)(most * scale));
    }

    /// <summary>Right after the window has opened: the pointer in the window's real pixels, unscaled.</summary>
    public static void Open() => Raylib.SetMouseScale(1, 1);

    /// <summary>
    /// Gives the window <paramref name="size"/> in real pixels, unless it has that already and the library says so too,
    /// and waits (a moment at most) until its framebuffer has it, so that the next frame is laid out at that size.
    /// </summary>
    public static void Resize((int Width, int Height) size)
    {
#pragma warning disable RS0030 // the library's own idea of the size, which is to be real pixels too
        if (size == Size && size == (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
#pragma warning restore RS0030
        {
            return;
        }
        Raylib.SetWindowSize(size.Width, size.Height);
        var start = Stopwatch.GetTimestamp();
        while (Size != size && Stopwatch.GetElapsedTime(start).TotalMilliseconds < ResizeWaitMilliseconds)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
        }
    }

    /// <summary>
    /// The frame drawn so far, top row first, at the framebuffer's size (the library's own screen capture multiplies
    /// its screen size by the monitor's scale, and so reads past the framebuffer once that size is real). Unload it with
    /// <see cref="Raylib.UnloadImage"/>.
    /// </summary>
    public static unsafe Image ReadScreen()
    {
        var (width, height) = Size;
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
