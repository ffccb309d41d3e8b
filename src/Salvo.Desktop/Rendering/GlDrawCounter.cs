using System.Runtime.InteropServices;
using Raylib_cs;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Counts the OpenGL draw calls the drawing library makes, its own batch flushes included: the library
/// reaches OpenGL through a table of function pointers it exports, and each draw entry of that table is
/// pointed at a counter that calls the original. Where the table cannot be found (another build of the
/// library) nothing is changed and <see cref="Available"/> stays false.
/// </summary>
internal static unsafe class GlDrawCounter
{
    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    private static delegate* unmanaged<uint, int, int, int, void> drawArraysInstanced;
    private static delegate* unmanaged<uint, int, uint, void*, int, void> drawElementsInstanced;

    /// <summary>Draw calls made since the process started counting.</summary>
    public static long Count { get; private set; }

    public static bool Available { get; private set; }

    /// <summary>Starts counting; call once the window (and so OpenGL) is open. Safe to call again.</summary>
    public static void Install()
    {
        if (Available || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib))
        {
            return;
        }
        if (!TryEntry(lib, "glad_glDrawArrays", out var a) || !TryEntry(lib, "glad_glDrawElements", out var e)
            || !TryEntry(lib, "glad_glDrawArraysInstanced", out var ai) || !TryEntry(lib, "glad_glDrawElementsInstanced", out var ei))
        {
            return;
        }
        drawArrays = (delegate* unmanaged<uint, int, int, void>)*a;
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*e;
        drawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)*ai;
        drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)*ei;
        *a = (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        *e = (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        *ai = (nint)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced;
        *ei = (nint)(delegate* unmanaged<uint, int, uint, void*, int, void>)&DrawElementsInstanced;
        Available = true;
    }

    /// <summary>The pointer slot exported under <paramref name="name"/>, if it holds a function.</summary>
    private static bool TryEntry(nint lib, string name, out nint* slot)
    {
        slot = null;
        if (!NativeLibrary.TryGetExport(lib, name, out var address) || *(nint*)address == 0)
        {
            return false;
        }
        slot = (nint*)address;
        return true;
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        Count++;
        drawArrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Count++;
        drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        Count++;
        drawArraysInstanced(mode, first, count, instances);
    }

    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        Count++;
        drawElementsInstanced(mode, count, type, indices, instances);
    }
}
