namespace Salvo.Engine;

/// <summary>The engine's log: every line goes to the sinks of the current runtime (console, file, test capture).</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => Runtime.CurrentOrNull?.Logger.Write(level, message);
}
