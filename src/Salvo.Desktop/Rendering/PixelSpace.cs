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

    /// <summary>Starts drawing into <paramref name="target"/>, with the frame's scissor (see <see cref="BeginScissor"/>) off while it lasts.</summary>
    public static void BeginTextureMode(RenderTexture2D target)
    {
        if (scissor is not null)
        {
            Rlgl.DisableScissorTest();
        }
        Raylib.BeginTextureMode(target);
    }

    public static void EndTextureMode()
    {
        Raylib.EndTextureMode();
        Unscaled();
        if (scissor is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
        }
    }
#pragma warning restore RS0030

    private static (int X, int Y, int Width, int Height)? scissor;

    /// <summary>
    /// Cuts the frame's drawing to a rectangle (the GL's window coordinates, rows from the bottom) until
    /// <see cref="EndScissor"/>. Drawing into a render target meanwhile (a label's picture made on first use, say) is
    /// not cut: the GL's scissor would apply to it too.
    /// </summary>
    public static void BeginScissor(int x, int y, int width, int height)
    {
        scissor = (x, y, width, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    public static void EndScissor()
    {
        scissor = null;
        Rlgl.DisableScissorTest();
    }

    private static void Unscaled()
    {
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
