namespace Salvo.Engine;

/// <summary>
/// Raised by the Java bridge: an unknown class, method or field, arguments or a result of the wrong kind.
/// Messages name types only, never argument values (some arguments are keys).
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message)
    {
    }
}
