namespace Salvo.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine's log: every line goes to the sinks of the current runtime (console, file, test capture).</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    // Lines this thread logged while no runtime was current, kept for the next runtime it makes current (see Hold).
    [ThreadStatic]
    private static List<LogEntry>? held;

    public static void Write(LogLevel level, string message)
    {
        if (Runtime.CurrentOrNull is { } runtime)
        {
            runtime.Logger.Write(level, message);
        }
        else
        {
            held?.Add(new LogEntry(level, message));
        }
    }

    /// <summary>
    /// Keeps what the calling thread logs while no runtime is current, until it makes one current, whose log then
    /// gets those lines: a host whose run is made on another thread and handed over later (the window, which opens
    /// while its game starts on a worker) loses none of the lines it logs before the hand-over.
    /// </summary>
    public static void Hold() => held ??= new();

    /// <summary>Writes the lines this thread held into <paramref name="runtime"/>'s log, and holds no more.</summary>
    internal static void Release(Runtime runtime)
    {
        if (held is { } lines)
        {
            held = null;
            foreach (var l in lines)
            {
                runtime.Logger.Write(l.Level, l.Message);
            }
        }
    }
}

/// <summary>
/// The log of one runtime: optional console and file sinks plus an event for listeners. Writing a line
/// never throws, from any thread: a log file that cannot be opened or written (no permission, a full
/// disk) is dropped with one warning and the console takes over. The file gets every line; the console
/// folds a run of identical lines into the first one and a count, as system loggers do.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly object gate = new();
    private TextWriter? file;
    private string? filePath;
    private string? lastConsoleTag;
    private string? lastConsoleMessage;
    // Lines are put together here, under the gate, so that writing one allocates nothing.
    private char[] line = new char[256];
    private TextWriter? lastConsoleWriter;
    private int consoleRepeats;
    private readonly TextWriter? standardOut;
    private readonly TextWriter? standardError;
    private readonly Func<TimeProvider> time;

    /// <summary>
    /// A log whose console lines go to the process's console, or to the given writers (tests), and whose file
    /// lines are stamped by <paramref name="time"/> (the system clock when null).
    /// </summary>
    public Logger(TextWriter? standardOut = null, TextWriter? standardError = null, Func<TimeProvider>? time = null)
    {
        this.standardOut = standardOut;
        this.standardError = standardError;
        this.time = time ?? (static () => TimeProvider.System);
    }

#pragma warning disable RS0030 // the log's console sink
    private TextWriter Out => standardOut ?? Console.Out;

    private TextWriter Err => standardError ?? Console.Error;
#pragma warning restore RS0030

    public bool ToConsole { get; set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    /// <summary>True while lines are being appended to a log file.</summary>
    public bool HasFile
    {
        get
        {
            lock (gate)
            {
                return file is not null;
            }
        }
    }

    /// <summary>
    /// Appends every line to <paramref name="path"/> from now on (the directory is created). Returns false,
    /// after one warning on the console, when the file cannot be opened; the log then goes to the console.
    /// </summary>
    public bool OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
                return true;
            }
            catch (Exception e) when (DataFolder.IsStorageFailure(e))
            {
                DropFile(e);
                return false;
            }
        }
    }

    /// <summary>Appends every line to <paramref name="writer"/> (tests use a writer that fails like a full disk).</summary>
    public void OpenWriter(TextWriter writer, string name)
    {
        lock (gate)
        {
            file?.Dispose();
            file = writer;
            filePath = name;
        }
    }

    public void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        lock (gate)
        {
            if (file is not null)
            {
                try
                {
                    var at = 0;
                    while (!time().GetUtcNow().TryFormat(line, out at, "yyyy-MM-dd HH:mm:ss.fff", null))
                    {
                        line = new char[line.Length * 2];
                    }
                    file.WriteLine(Compose(at, tag, message));
                }
                catch (Exception e) when (DataFolder.IsStorageFailure(e) || e is ObjectDisposedException)
                {
                    // The console takes over, so this line still reaches it below.
                    DropFile(e);
                }
            }
            if (ToConsole)
            {
                WriteConsole(level == LogLevel.Info ? Out : Err, tag, message);
            }
        }
        Logged?.Invoke(new LogEntry(level, message));
    }

    /// <summary>Stops writing the file and says why on the console, once. Called with the gate held.</summary>
    private void DropFile(Exception e)
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (DataFolder.IsStorageFailure(ex) || ex is ObjectDisposedException)
        {
            // A writer that failed may fail again while flushing; it is dropped either way.
        }
        file = null;
        ToConsole = true;
        var reason = $"The log file {filePath} cannot be written ({DataFolder.Reason(e)}); logging to the console only.";
        WriteConsole(Err, "WARN ", reason);
    }

    /// <summary>The line buffer from <paramref name="start"/> on filled with " [TAG] message" (a space first only after a stamp).</summary>
    private ReadOnlySpan<char> Compose(int start, string tag, string message)
    {
        var length = start + (start > 0 ? 1 : 0) + tag.Length + 3 + message.Length;
        if (line.Length < length)
        {
            var bigger = new char[Math.Max(length, line.Length * 2)];
            line.AsSpan(0, start).CopyTo(bigger);
            line = bigger;
        }
        var span = line.AsSpan();
        var at = start;
        if (start > 0)
        {
            span[at++] = ' ';
        }
        span[at++] = '[';
        tag.CopyTo(span[at..]);
        at += tag.Length;
        span[at++] = ']';
        span[at++] = ' ';
        message.CopyTo(span[at..]);
        return span[..length];
    }

    /// <summary>Writes one console line "[TAG] message", folding a run of the same line into a count. Called with the gate held.</summary>
    private void WriteConsole(TextWriter writer, string tag, string message)
    {
        try
        {
            if (message == lastConsoleMessage && tag == lastConsoleTag && writer == lastConsoleWriter)
            {
                consoleRepeats++;
                return;
            }
            FlushRepeats();
            writer.WriteLine(Compose(0, tag, message));
            lastConsoleTag = tag;
            lastConsoleMessage = message;
            lastConsoleWriter = writer;
        }
        catch (IOException)
        {
            // A closed console (the reader of a pipe has gone) must not stop the game.
        }
    }

    private void FlushRepeats()
    {
        if (consoleRepeats > 0 && lastConsoleWriter is not null)
        {
            lastConsoleWriter.WriteLine(consoleRepeats == 1 ? "… repeated once" : $"… repeated {consoleRepeats} times");
        }
        consoleRepeats = 0;
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                FlushRepeats();
            }
            catch (IOException)
            {
            }
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (DataFolder.IsStorageFailure(e))
            {
            }
            file = null;
        }
    }
}
