using System.Globalization;
using Salvo.Headless;

namespace Salvo.Desktop.Hosting;

/// <summary>A rectangle in desktop pixels: a monitor, or a window's inside (without the frame the desktop draws around it).</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height} at {X},{Y}");
}

/// <summary>
/// What the preferences keep of the window (key <see cref="Key"/>, one string so that it is written at once): the
/// rectangle it has when neither maximised nor full screen, in the desktop's real pixels (so that a restart on a
/// scaled monitor gives it back as it was), and whether it was maximised. Full screen is the game's
/// own setting ("FullScreen"); leaving it gives the window this rectangle back.
/// </summary>
internal readonly record struct StoredWindow(PixelRect Rect, bool Maximised)
{
    public const string Key = "Window";

    /// <summary>"X,Y,WIDTH,HEIGHT,MAXIMISED" with the last 1 or 0.</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{Rect.X},{Rect.Y},{Rect.Width},{Rect.Height},{(Maximised ? 1 : 0)}");

    /// <summary>The value <see cref="Format"/> wrote; null for anything else, or a size outside <see cref="ScreenLimits"/>.</summary>
    public static StoredWindow? Parse(string? text)
    {
        var parts = text?.Split(',');
        if (parts is not { Length: 5 })
        {
            return null;
        }
        var n = new int[5];
        for (var i = 0; i < n.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
            {
                return null;
            }
        }
        return ScreenLimits.Contains(n[2], n[3]) && n[4] is 0 or 1 ? new StoredWindow(new PixelRect(n[0], n[1], n[2], n[3]), n[4] == 1) : null;
    }
}

/// <summary>Where the window opens: its inside's rectangle, and whether it is then maximised.</summary>
internal readonly record struct Placement(PixelRect Rect, bool Maximised);

/// <summary>
/// Works out where the window opens from the monitors there are and what was kept of the window last time. No
/// window library in here: the host reads the monitors and applies the answer.
/// <para>
/// Everything here is in the desktop's real pixels, which are the window library's own units on X11 and Windows: the
/// monitors, the kept rectangle and the answer. A size a person gives (<c>--window</c>) or the program picks (the default
/// window, the room for panels) is in logical pixels, the size the window has on a monitor at 100 %, and is multiplied
/// by the monitor's scale (its content scale: 2 on a monitor scaled to 200 %) to give real ones.
/// </para>
/// <list type="bullet">
/// <item>Nothing kept: the game's portrait shape (9:16) on the primary monitor, centred, as tall as
/// <see cref="HeightShare"/> of the monitor allows while leaving <see cref="PanelRoom"/> pixels for the desktop's
/// panels and the window's title bar (the window library tells the monitor's size, not the part the panels leave
/// free), and never wider than <see cref="HeightShare"/> of the monitor.</item>
/// <item>Kept: that rectangle, on the monitor that holds its centre, moved as little as it takes to lie wholly on
/// it, and shrunk (its shape kept) when it is larger than that monitor; maximised again if it was. A rectangle
/// whose centre is on no monitor any more is centred on the primary one.</item>
/// <item>An exact size (<c>--window</c>): that size (times the scale) whatever is kept or however large the monitor;
/// only the kept position is used, and the window is not maximised.</item>
/// </list>
/// Sizes stay within <see cref="ScreenLimits"/>, which win over a monitor smaller than their least.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>The largest share of the monitor's height (and width) a first window takes.</summary>
    public const double HeightShare = 0.9;

    /// <summary>Logical pixels of the monitor's height a first window leaves for panels, a task bar and its own title bar.</summary>
    public const int PanelRoom = 100;

    /// <param name="monitors">The monitors, the primary one first; empty when none can be read.</param>
    /// <param name="stored">What was kept of the window, if anything (real pixels).</param>
    /// <param name="logical">
    /// The size asked for on the command line when <paramref name="exact"/>, else the default window's, which the window
    /// has without a monitor to measure or a kept size (logical pixels).
    /// </param>
    /// <param name="exact">True when the size was asked for (<c>--window</c>).</param>
    /// <param name="scale">Real pixels to a logical one on the window's monitor (1 on a monitor at 100 %).</param>
    /// <returns>The placement; with no monitors its position is (0, 0) and means nothing (the desktop places the window).</returns>
    public static Placement Place(IReadOnlyList<PixelRect> monitors, StoredWindow? stored, (int Width, int Height) logical, bool exact, double scale)
    {
        scale = Usable(scale);
        var size = KeptSize(stored, exact) ?? Real(logical, scale);
        if (monitors.Count == 0)
        {
            return new Placement(new PixelRect(0, 0, size.Width, size.Height), false);
        }
        var maximised = !exact && stored is { Maximised: true };
        if (stored is { } s && MonitorAt(monitors, s.Rect.X + (size.Width / 2), s.Rect.Y + (size.Height / 2)) is { } home)
        {
            if (!exact)
            {
                size = Shrink(size, home);
            }
            return new Placement(new PixelRect(Keep(s.Rect.X, size.Width, home.X, home.Width), Keep(s.Rect.Y, size.Height, home.Y, home.Height), size.Width, size.Height), maximised);
        }
        var primary = monitors[0];
        if (!exact)
        {
            size = stored is null ? FirstSize(primary, scale) : Shrink(size, primary);
        }
        return new Placement(Centred(size, primary), maximised);
    }

    /// <summary>The kept window's size (real pixels), which it opens at unless the size is <paramref name="exact"/>; null when nothing is kept.</summary>
    public static (int Width, int Height)? KeptSize(StoredWindow? stored, bool exact)
        => !exact && stored is { } kept ? (kept.Rect.Width, kept.Rect.Height) : null;

    /// <summary>
    /// The real pixels of a <paramref name="logical"/> size at <paramref name="scale"/> (a usable one), rounded to whole
    /// ones and kept within <see cref="ScreenLimits"/>.
    /// </summary>
    private static (int Width, int Height) Real((int Width, int Height) logical, double scale)
        => Limit((int)Math.Round(logical.Width * scale, MidpointRounding.AwayFromZero), (int)Math.Round(logical.Height * scale, MidpointRounding.AwayFromZero));

    /// <summary>The first window's size on <paramref name="monitor"/> at <paramref name="scale"/> (a usable one; see the class remarks).</summary>
    private static (int Width, int Height) FirstSize(PixelRect monitor, double scale)
    {
        var height = Math.Min(monitor.Height * HeightShare, monitor.Height - (PanelRoom * scale));
        var width = height * 9 / 16;
        if (width > monitor.Width * HeightShare)
        {
            width = monitor.Width * HeightShare;
            height = width * 16 / 9;
        }
        return Limit((int)Math.Floor(width), (int)Math.Floor(height));
    }

    /// <summary>The scale as given, or 1 for one that is no scale at all (not a number, not above 0).</summary>
    private static double Usable(double scale) => double.IsFinite(scale) && scale > 0 ? scale : 1;

    private static PixelRect? MonitorAt(IReadOnlyList<PixelRect> monitors, int x, int y)
    {
        for (var i = 0; i < monitors.Count; i++)
        {
            if (monitors[i].Contains(x, y))
            {
                return monitors[i];
            }
        }
        return null;
    }

    /// <summary>The size scaled down, its shape kept, until it fits <paramref name="monitor"/>; as it is when it fits.</summary>
    private static (int Width, int Height) Shrink((int Width, int Height) size, PixelRect monitor)
    {
        var scale = Math.Min(1.0, Math.Min((double)monitor.Width / size.Width, (double)monitor.Height / size.Height));
        return scale >= 1 ? size : Limit((int)Math.Floor(size.Width * scale), (int)Math.Floor(size.Height * scale));
    }

    private static (int Width, int Height) Limit(int width, int height)
        => (Math.Clamp(width, ScreenLimits.MinWidth, ScreenLimits.MaxWidth), Math.Clamp(height, ScreenLimits.MinHeight, ScreenLimits.MaxHeight));

    /// <summary>A start at <paramref name="at"/> moved as little as it takes for <paramref name="length"/> to lie within the monitor's span (its start when it cannot).</summary>
    private static int Keep(int at, int length, int start, int span) => Math.Max(start, Math.Min(at, start + span - length));

    private static PixelRect Centred((int Width, int Height) size, PixelRect monitor)
        => new(monitor.X + ((monitor.Width - size.Width) / 2), monitor.Y + ((monitor.Height - size.Height) / 2), size.Width, size.Height);
}
