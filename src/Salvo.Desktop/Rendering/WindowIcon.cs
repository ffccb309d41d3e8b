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
    private static readonly int[] Sizes = [16, 32, 48];

    /// <summary>Sets the icon; call once the window is open.</summary>
    public static void Apply()
    {
        var icons = new Salvo.Engine.Texture2D[Sizes.Length];
        var length = 0;
        for (var i = 0; i < Sizes.Length; i++)
        {
            icons[i] = AppIcon.Draw(Sizes[i]);
            length += icons[i].Pixels.Length;
        }
        // The images' pixels in one block, pinned once for the call.
        var all = new byte[length];
        var images = stackalloc Image[Sizes.Length];
        fixed (byte* p = all)
        {
            var offset = 0;
            for (var i = 0; i < icons.Length; i++)
            {
                var pixels = icons[i].Pixels;
                pixels.CopyTo(all, offset);
                images[i] = new Image { Data = p + offset, Width = icons[i].Width, Height = icons[i].Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                offset += pixels.Length;
            }
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
    }
}
