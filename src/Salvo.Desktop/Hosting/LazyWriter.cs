using System.Text;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// A writer made the first time anything is written to it: the program hands the console over this way, so that a
/// start that prints nothing before its first frame does not wait some milliseconds for the console to be set up.
/// </summary>
internal sealed class LazyWriter(Func<TextWriter> open) : TextWriter
{
    private readonly Lazy<TextWriter> target = new(open);

    public override Encoding Encoding => target.Value.Encoding;

    public override void Write(char value) => target.Value.Write(value);

    public override void Write(string? value) => target.Value.Write(value);

    public override void Write(char[] buffer, int index, int count) => target.Value.Write(buffer, index, count);

    public override void WriteLine(string? value) => target.Value.WriteLine(value);

    public override void Flush()
    {
        if (target.IsValueCreated)
        {
            target.Value.Flush();
        }
    }
}
