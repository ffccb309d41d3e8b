using System.Runtime.InteropServices;
using Raylib_cs;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// What a run with a window starts on background threads from the program's first line, while the command line is
/// read: the loading of the window library and the system's OpenGL libraries, which the window's opening would
/// otherwise do itself (on Linux some 40 ms of a start: the OpenGL driver is large), the synthesis of the game's
/// music, which the game's start would otherwise wait some 60 ms for, and the readying of the game's JSON readers
/// (<see cref="Salvo.Game.WarmUp.ReadyReaders"/>), which the game's start on its worker would otherwise pay for
/// itself. The libraries are only loaded, nothing in them is initialised, so one the window then does not use (another driver's) costs nothing but the load; the music is the
/// same clip the game would make, made once (the game's own call takes it, or waits for it).
/// </summary>
internal static class EarlyStart
{
    /// <summary>The OpenGL libraries the window library's X11 back end opens, then the vendor library and the driver it asks for.</summary>
    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0"];

    /// <summary>
    /// The driver a software OpenGL (the one without a graphics card, under a virtual screen) loads, looked for in the
    /// folder beside the vendor library. In the usual builds of that OpenGL it is one file with the hardware drivers.
    /// </summary>
    private const string SoftwareDriver = "dri/swrast_dri.so";

    /// <summary>Starts the work for a run that opens a window (the libraries on Linux; other systems load theirs quickly).</summary>
    public static void Begin(IReadOnlyList<string> args)
    {
        if (!OpensWindow(args))
        {
            return;
        }
        new Thread(static () => _ = Salvo.Game.Art.Sounds.Music) { IsBackground = true, Name = "Music" }.Start();
        new Thread(ReadyReaders) { IsBackground = true, Name = "Readers warm-up" }.Start();
        if (OperatingSystem.IsLinux())
        {
            BindCalls();
            new Thread(LoadLibraries) { IsBackground = true, Name = "Library loader" }.Start();
        }
    }

    /// <summary>
    /// Makes the runtime bind the system calls the start makes next (a file's and a folder's state, a file opened,
    /// locked, read and closed; a signal's handler) before the libraries load: binding a call waits for any library
    /// being loaded, and the OpenGL driver takes a good share of the start to load, which the command line, the data
    /// folder's lock, the Ctrl+C handler and the kept preferences need not wait for. This reads one byte of the program
    /// itself and hears a signal that needs no handler (the one that resumes a stopped process) for a moment.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void BindCalls()
    {
        using (PosixSignalRegistration.Create(PosixSignal.SIGCONT, static _ => { }))
        {
        }
        try
        {
            _ = File.Exists(Path.Combine(AppContext.BaseDirectory, "none"));
            if (Environment.ProcessPath is { } self && Directory.Exists(AppContext.BaseDirectory))
            {
                using var file = new FileStream(self, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
                Span<byte> one = stackalloc byte[1];
                _ = file.Read(one);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>False for the command lines that surely open no window: a run without one, the level check, the help.</summary>
    internal static bool OpensWindow(IReadOnlyList<string> args)
    {
        foreach (var a in args)
        {
            if (a is "--headless" or "--check-levels" or "--help" or "-h" or "-?" or "/?" or "/h" or "--version" || a.StartsWith("--autoplay", StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    private static void ReadyReaders()
    {
        try
        {
            Salvo.Game.WarmUp.ReadyReaders();
        }
#pragma warning disable CA1031 // the game's start does the same work itself and reports any fault there
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }

    private static void LoadLibraries()
    {
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _);
        var vendor = nint.Zero;
        foreach (var name in GlLibraries)
        {
            if (NativeLibrary.TryLoad(name, out var lib))
            {
                vendor = lib;
            }
        }
        if (vendor != 0 && FolderOf(vendor) is { } folder)
        {
            var driver = Path.Combine(folder, SoftwareDriver);
            if (File.Exists(driver))
            {
                NativeLibrary.TryLoad(driver, out _);
            }
        }
    }

    /// <summary>The folder the library <paramref name="lib"/> was loaded from, through one of its symbols; null when it cannot be told.</summary>
    private static unsafe string? FolderOf(nint lib)
    {
        if (!NativeLibrary.TryGetExport(lib, "__glx_Main", out var symbol)
            || !NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr))
        {
            return null;
        }
        // Dl_info: the file's name, its base address, the nearest symbol's name and address.
        var info = stackalloc nint[4];
        if (((delegate* unmanaged<nint, nint*, int>)dladdr)(symbol, info) == 0 || info[0] == 0)
        {
            return null;
        }
        return Path.GetDirectoryName(Marshal.PtrToStringUTF8(info[0]));
    }
}
