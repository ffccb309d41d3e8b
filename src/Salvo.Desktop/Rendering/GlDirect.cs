using System.Runtime.InteropServices;
using Raylib_cs;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// The OpenGL calls the drawing library does not offer: clearing with the stencil included, flushing, setting the depth
/// range, and copying part of the bound framebuffer into a texture.
/// </summary>
/// <remarks>
/// Depth is always cleared together with stencil. Nothing draws with stencil, but the window's depth buffer shares
/// its words with it, and a software GL clears depth alone word by word under a mask, where clearing both is one fill:
/// at 540 × 960 that was a fifth of a frame's raster time.
/// </remarks>
internal static unsafe class GlDirect
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;
    private const uint Texture2D = 0x0DE1;

    private static readonly IntPtr Library = Open();
    private static readonly delegate* unmanaged<void> FlushCommands = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<double, double, void> SetDepthRange = (delegate* unmanaged<double, double, void>)Export("glDepthRange");
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void> CopyTexSubImage =
        (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)Export("glCopyTexSubImage2D");

    /// <summary>Clears depth so that what follows draws over the 3D scene; false when OpenGL could not be reached.</summary>
    public static bool ClearDepth()
    {
        if (Clear == null)
        {
            return false;
        }
        Clear(DepthBufferBit | StencilBufferBit);
        return true;
    }

    /// <summary>
    /// Maps the depths drawn from now on to window depths from <paramref name="near"/> to <paramref name="far"/> (both
    /// 0 to 1); false when OpenGL could not be reached, and the range stays as it was.
    /// </summary>
    public static bool DepthRange(double near, double far)
    {
        if (SetDepthRange == null)
        {
            return false;
        }
        SetDepthRange(near, far);
        return true;
    }

    /// <summary>Hands what has been drawn so far to the GL to carry out, without waiting for it.</summary>
    public static void Flush()
    {
        if (FlushCommands != null)
        {
            FlushCommands();
        }
    }

    /// <summary>
    /// Clears the bound framebuffer to <paramref name="color"/>, and its depth unless <paramref name="depth"/> is false,
    /// as <see cref="Raylib.ClearBackground"/> does; falls back on it when OpenGL could not be reached.
    /// </summary>
    public static void ClearAll(Color color, bool depth = true)
    {
        if (Clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(depth ? ColorBufferBit | DepthBufferBit | StencilBufferBit : ColorBufferBit);
    }

    /// <summary>
    /// Copies the <paramref name="width"/> × <paramref name="height"/> pixels at (<paramref name="x"/>, <paramref name="y"/>)
    /// of the bound framebuffer to the same place in the texture bound to the active slot (both counted from the
    /// bottom row, as OpenGL counts); false when OpenGL could not be reached.
    /// </summary>
    public static bool CopyToBoundTexture(int x, int y, int width, int height)
    {
        if (CopyTexSubImage == null)
        {
            return false;
        }
        CopyTexSubImage(Texture2D, 0, x, y, x, y, width, height);
        return true;
    }

    // Copies between framebuffers, for the kept pictures of the world and of the finished frame (see KeptFrame).
    private const uint ReadFramebufferTarget = 0x8CA8;
    private const uint DrawFramebufferTarget = 0x8CA9;
    private const uint Nearest = 0x2600;

    private static readonly delegate* unmanaged<uint, uint, void> BindFramebuffer =
        (delegate* unmanaged<uint, uint, void>)Export("glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Export("glBlitFramebuffer");

    /// <summary>Whether <see cref="Blit"/> can be called.</summary>
    public static bool CanBlit => BindFramebuffer != null && BlitFramebuffer != null;

    /// <summary>
    /// Copies the colour of a rectangle (counted from the bottom row, as OpenGL counts) from framebuffer
    /// <paramref name="from"/> to the same place in <paramref name="to"/> (0 is the window's), pixel for pixel, and
    /// leaves the window's framebuffer bound. Only when <see cref="CanBlit"/>.
    /// </summary>
    public static void Blit(uint from, uint to, int x, int y, int width, int height)
    {
        BindFramebuffer(ReadFramebufferTarget, from);
        BindFramebuffer(DrawFramebufferTarget, to);
        BlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, ColorBufferBit, Nearest);
        BindFramebuffer(ReadFramebufferTarget, 0);
        BindFramebuffer(DrawFramebufferTarget, 0);
    }

    private static IntPtr Open()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out _))
            {
                return lib;
            }
        }
        return IntPtr.Zero;
    }

    private static IntPtr Export(string name)
        => Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out var f) ? f : IntPtr.Zero;
}
