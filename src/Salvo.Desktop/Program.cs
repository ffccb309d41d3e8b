/*
 * Runs three set-up steps, then returns the launcher's result as the process exit code.
 */
using Salvo.Desktop.Hosting;

namespace Salvo.Desktop;

#pragma warning disable RS0030 // the program's entry point hands the console to the command line
public static class Program
{
    public static int Main(string[] args)
    {
        Rendering.RasterThreads.Cap();
        EarlyStart.Begin(args);
        WindowsConsole.Attach();
        // Lambdas put off reading Console.Out and Console.Error until they are called.
        return Launcher.Run(args, new LazyWriter(static () => Console.Out), new LazyWriter(static () => Console.Error));
    }
}
#pragma warning restore RS0030
