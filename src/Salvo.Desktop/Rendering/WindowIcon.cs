using Raylib_cs;
using Salvo.Game.Art;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Gives the open window the program's icon (<see cref="AppIcon"/>) in the sizes window managers ask for most: the
/// title bar and task bar at 16 and 32, task switchers at 48. The library hands them all to the window system at
/// once, which picks the size it shows and keeps its own copy of the pixels. Drawing the three takes about a
/// millisecond in the player's build, so they are drawn at each start rather than kept.
/// </summary>
internal static unsafe class WindowIcon
{
    /// <summary>Sets the icon; call once the window is open.</summary>
    public static void Apply()
    {
        var (small, medium, large) = (AppIcon.Draw(16), AppIcon.Draw(32), AppIcon.Draw(48));
        fixed (byte* s = small.Pixels, m = medium.Pixels, l = large.Pixels)
        {
            var images = stackalloc Image[] { Of(small, s), Of(medium, m), Of(large, l) };
            Raylib.SetWindowIcons(images, 3);
        }
    }

    private static Image Of(Salvo.Engine.Texture2D icon, byte* pixels)
        => new() { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
