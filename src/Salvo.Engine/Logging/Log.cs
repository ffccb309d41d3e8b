namespace Salvo.Engine;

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
