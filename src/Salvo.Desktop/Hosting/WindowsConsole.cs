using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// The console of the Windows build. The program is a window program there, so that a start from the desktop opens
/// no console window; started from a terminal it has no console of its own either, and would print nothing. So it
/// takes the console of the process that started it, when there is one, for whichever of its output and error is
/// not already going somewhere (a file or pipe the caller gave). Output that goes to a file or pipe is written as
/// UTF-8, as on Linux, rather than in the console's code page, which may not have the game's characters.
/// </summary>
#pragma warning disable RS0030 // the program's entry point hands the console to the command line
internal static partial class WindowsConsole
{
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareReadWrite = 0x3;
    private const uint OpenExisting = 3;

    /// <summary>Sets up the console as the class describes; does nothing on other systems. Call before anything uses the console.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        var outMissing = !IsOpen(GetStdHandle(StdOutput));
        var errorMissing = !IsOpen(GetStdHandle(StdError));
        if ((outMissing || errorMissing) && AttachConsole(AttachParentProcess))
        {
            if (outMissing)
            {
                Reopen(StdOutput);
            }
            if (errorMissing)
            {
                Reopen(StdError);
            }
        }
        if (Console.IsOutputRedirected)
        {
            Console.SetOut(new LazyWriter(static () => Utf8(Console.OpenStandardOutput())));
        }
        if (Console.IsErrorRedirected)
        {
            Console.SetError(new LazyWriter(static () => Utf8(Console.OpenStandardError())));
        }
    }

    private static StreamWriter Utf8(Stream stream) => new(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };

    private static bool IsOpen(nint handle) => handle != 0 && handle != -1;

    /// <summary>Points the standard handle at the console just attached (the process started without one).</summary>
    [SupportedOSPlatform("windows")]
    private static void Reopen(int which)
    {
        var handle = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareReadWrite, 0, OpenExisting, 0, 0);
        if (IsOpen(handle))
        {
            SetStdHandle(which, handle);
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
#pragma warning restore RS0030
