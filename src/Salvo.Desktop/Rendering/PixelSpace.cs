using Raylib_cs;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Keeps drawing in the framebuffer's real pixels. In its high-DPI mode the library puts the monitor's scale into the
/// model-view matrix whenever drawing comes back to the window (a frame begins, a 3D mode or a render target ends), as
/// if everything were drawn in logical pixels; the game lays out in real ones, so these do what the library does and
/// then drop that scale. On a monitor at 100 % the scale is 1 and dropping it changes nothing.
/// </summary>
internal static class PixelSpace
{
#pragma warning disable RS0030 // the one place that calls them
    public static void BeginDrawing()
    {
        Raylib.BeginDrawing();
        Unscaled();
    }

    public static void EndMode3D()
    {
        Raylib.EndMode3D();
        Unscaled();
    }

    public static void EndTextureMode()
    {
        Raylib.EndTextureMode();
        Unscaled();
    }
#pragma warning restore RS0030

    private static void Unscaled()
    {
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
