/*
 * Ranks log lines by rising severity; a default value is Info.
 */
namespace Salvo.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
