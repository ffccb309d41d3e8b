using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Salvo.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library from printing its own error lines ("ALSA lib ...") to the terminal while the sound
/// device is looked for: on a machine without one it prints dozens of them, and the game already says so in
/// one warning. The library's error handler is replaced by one that does nothing. A machine without the
/// library (not Linux, or no ALSA) is left as it is.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux())
        {
            return;
        }
        silenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
        {
            return;
        }
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
        setHandler(&Ignore);
    }

    /// <summary>
    /// The handler: the library calls it with a file, a line, a function, an error code and a printf format
    /// followed by its arguments; the fixed arguments are read as usual and the rest left alone, so it serves
    /// for the variadic handler the library expects.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
