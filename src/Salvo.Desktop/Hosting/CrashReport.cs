using System.Globalization;
using System.Text;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// What a fault that nothing else catches leaves behind, on any thread: its whole trace at the end of the log file
/// (<see cref="CommandLineDefinition.LogFileName"/>) of the data folder, the run's recording so far kept as
/// <c>crash-YYYYMMDD-HHMMSS.input</c> beside it (the recording ends with the frame that failed, so <c>--input</c> of
/// it plays to the same fault), and one short line on the console that says where both are. The saves stay as
/// they were last written: a run that failed does not save on its way out. A fault on the main thread is caught by
/// the host (the window then shows the line in a small message); one on another thread ends the process from the
/// handler, with the same report and exit code.
/// </summary>
internal static class CrashReport
{
    /// <summary>The exit code of a run that stopped on a fault.</summary>
    public const int ExitCode = 70;

    private static readonly object Gate = new();
    private static TextWriter error = TextWriter.Null;
    private static string? dataDir;
    private static RunRecorder? recorder;
    private static string? line;
    private static bool installed;

    /// <summary>
    /// Catches what reaches the top of any thread from now on; <paramref name="console"/> gets the line for the player,
    /// and the report goes into <paramref name="folder"/>, the run's data folder (null: a mode that plays in none).
    /// </summary>
    public static void Install(TextWriter console, string? folder)
    {
        lock (Gate)
        {
            error = console;
            line = null;
            dataDir = folder;
            recorder = null;
            if (!installed)
            {
                installed = true;
                AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
            }
        }
    }

    /// <summary>The run's recording, kept when the run fails.</summary>
    public static void Recording(RunRecorder? run)
    {
        lock (Gate)
        {
            recorder = run;
        }
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception fault)
        {
            Report(fault, onMainThread: false);
        }
        error.Flush();
        Environment.Exit(ExitCode);
    }

    /// <summary>
    /// Reports <paramref name="fault"/> (the first one only: later ones are the same run falling over) and gives
    /// the line told to the player. <paramref name="onMainThread"/>: the recorder is the caller's to close; from
    /// another thread the recording is kept as far as it was flushed.
    /// </summary>
    public static string Report(Exception fault, bool onMainThread)
    {
        lock (Gate)
        {
            if (line is not null)
            {
                return line;
            }
            var now = TimeProvider.System.GetUtcNow();
            var trace = new StringBuilder()
                .Append(now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
                .Append(" [ERROR] The game stopped on an unexpected fault (thread \"")
                .Append(onMainThread ? "main" : Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture))
                .Append("\"): ")
                .Append(fault)
                .Append('\n')
                .ToString();
            if (onMainThread)
            {
                recorder?.Dispose();
            }
            var kept = KeepRecording(now);
            var log = dataDir is null ? null : Path.Combine(dataDir, CommandLineDefinition.LogFileName);
            var logged = log is not null && Append(log, kept is null ? trace : trace + $"The recording of the run up to the fault: {kept}\n");
            var where = logged ? $"Its details are in {log}" : "Its details follow";
            var replay = kept is null ? "" : $"; {kept} replays the run up to it (--input FILE)";
            line = $"salvo: the game stopped on an unexpected fault ({fault.GetType().Name}). {where}{replay}. The saves are as they were last written.";
            try
            {
                error.WriteLine(line);
                if (!logged)
                {
                    error.Write(trace);
                }
                error.Flush();
            }
            catch (IOException)
            {
                // No console to tell: the log keeps the report.
            }
            return line;
        }
    }

    /// <summary>Copies the run's recording as it is on disk to a crash file beside it; its path, or null when there is none.</summary>
    private static string? KeepRecording(DateTimeOffset now)
    {
        if (dataDir is null || recorder is null)
        {
            return null;
        }
        var source = Path.Combine(dataDir, RunRecorder.LastRunFile);
        var stamp = Path.Combine(dataDir, "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var target = stamp + ".input";
        for (var n = 2; File.Exists(target); n++)
        {
            target = stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".input";
        }
        try
        {
            using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var to = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
            from.CopyTo(to);
            return target;
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            return null;
        }
    }

    private static bool Append(string path, string text)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var bytes = new UTF8Encoding(false).GetBytes(text);
            stream.Write(bytes);
            return true;
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            return false;
        }
    }
}
