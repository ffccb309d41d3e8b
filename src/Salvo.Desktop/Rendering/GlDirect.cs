using System.Runtime.InteropServices;

namespace Salvo.Desktop.Rendering;

/// <summary>The one OpenGL call the drawing library does not offer: clearing only the depth buffer.</summary>
internal static unsafe class GlDirect
{
    private const uint DepthBufferBit = 0x00000100;

    private static readonly delegate* unmanaged<uint, void> Clear = Load();

    /// <summary>Clears depth so that what follows draws over the 3D scene; false when OpenGL could not be reached.</summary>
    public static bool ClearDepth()
    {
        if (Clear == null)
        {
            return false;
        }
        Clear(DepthBufferBit);
        return true;
    }

    private static delegate* unmanaged<uint, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var f))
            {
                return (delegate* unmanaged<uint, void>)f;
            }
        }
        return null;
    }
}
