using System.Text;
using Salvo.Desktop.Hosting;

namespace Salvo.Desktop;

#pragma warning disable RS0030 // the program's entry point hands the console to the command line
public static class Program
{
    // The console is set up on first use (some milliseconds): a start that prints nothing before its first frame
    // does not wait for it.
    public static int Main(string[] args) => Launcher.Run(args, new LazyConsoleWriter(static () => Console.Out), new LazyConsoleWriter(static () => Console.Error));

    /// <summary>A console stream opened the first time anything is written to it.</summary>
    private sealed class LazyConsoleWriter(Func<TextWriter> open) : TextWriter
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
}
#pragma warning restore RS0030
