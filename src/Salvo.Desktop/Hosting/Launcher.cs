using System.Runtime.InteropServices;
using Salvo.Headless;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// Reads the command line and hands the run to the mode it asks for. A mode is a function of the
/// options (and the input script, if any) to an exit code; further modes (an autoplayer, a level
/// checker) are added to <see cref="SelectMode"/> together with their options.
/// </summary>
internal static class Launcher
{
    public delegate int Mode(LaunchOptions options, InputScript? script, TextWriter error, CancellationToken cancel);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = Read(args, output);
        if (parsed.Error is not null)
        {
            error.WriteLine($"salvo: {parsed.Error}");
            return parsed.ExitCode;
        }
        if (parsed.Options is not { } options)
        {
            return parsed.ExitCode;
        }

        InputScript? script = null;
        if (options.InputScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (InputScriptException e)
            {
                error.WriteLine($"salvo: {e.Message}");
                return CommandLineDefinition.ExitBadUsage;
            }
            // A recording replays with the settings it was made with and from the saves it started from.
            options = RunRecording.ForReplay(options, script, error);
        }

        // A level pack is read and checked whole before anything is played or written; one with faults is refused.
        if (ReadLevels(options, script, error, out var withLevels) is { } refused)
        {
            return refused;
        }
        options = withLevels;

        // A run of the game takes its data folder for itself before it writes anything there.
        var dataFolder = PlaysInDataFolder(options) ? options.DataDir : null;
        using var folderLock = dataFolder is null ? null : DataFolderLock.Take(dataFolder);
        if (dataFolder is not null && folderLock is null)
        {
            error.WriteLine(DataFolderLock.InUse(options.DataDir));
            return 1;
        }
        if (script is not null && !RunRecording.PutBackStartFiles(options, script, error))
        {
            return 1;
        }

        using var cancel = new CancellationTokenSource();
        // The first Ctrl+C ends the run like closing the window, so the quit hooks still save; a second one stops the
        // process. Caught as the signal itself: the console's own Ctrl+C event would set the console up first, which
        // costs a start some milliseconds.
        using var onCancel = PosixSignalRegistration.Create(PosixSignal.SIGINT, context =>
        {
            if (!cancel.IsCancellationRequested)
            {
                context.Cancel = true;
                cancel.Cancel();
            }
        });
        CrashReport.Install(error, dataFolder);
        try
        {
            return SelectMode(options, output)(options, script, error, cancel.Token);
        }
#pragma warning disable CA1031 // any fault that reaches the top is reported, so that it arrives as a reproducible case
        catch (Exception e)
        {
            CrashReport.Report(e, onMainThread: true);
            return CrashReport.ExitCode;
        }
#pragma warning restore CA1031
    }

    /// <summary>
    /// Reads the command line: the commonest ones without building the full one (see <see cref="QuickCommandLine"/>),
    /// which reads all the others; help goes to <paramref name="output"/>.
    /// </summary>
    internal static ParsedCommandLine Read(IReadOnlyList<string> args, TextWriter output)
        => QuickCommandLine.TryRead(args) is { } quick ? new ParsedCommandLine(quick, 0, null) : ReadWhole(args, output);

    /// <summary>The full command line, in a method of its own so that a quick start never loads the command-line library.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static ParsedCommandLine ReadWhole(IReadOnlyList<string> args, TextWriter output) => new CommandLineDefinition().Parse(args, output);

    /// <summary>
    /// Reads the level pack of --levels into <paramref name="read"/> and checks that the levels asked for (--level, a
    /// recording's level, --autoplay) are in it and that a recording is replayed with the levels it was made with;
    /// the exit code when the run is refused, with its reasons on <paramref name="error"/>, else null.
    /// </summary>
    private static int? ReadLevels(LaunchOptions options, InputScript? script, TextWriter error, out LaunchOptions read)
    {
        read = options;
        if (options.LevelsDir is { } dir)
        {
            var pack = Salvo.Game.LevelPack.Read(dir);
            if (pack.Problem is { } problem)
            {
                error.WriteLine($"salvo: --levels: {problem}");
                return CommandLineDefinition.ExitBadUsage;
            }
            if (Salvo.Game.LevelSet.FromPack(pack) is not { } set)
            {
                pack.Report(error);
                return CommandLineDefinition.ExitBadUsage;
            }
            read = options with { Levels = set };
            // The command line allows levels up to fifty; a pack may hold fewer.
            var outside = options.Level > set.Count ? FormattableString.Invariant($"--level {options.Level}")
                : options.AutoplayLevels?.FirstOrDefault(n => n > set.Count) is int n and > 0 ? FormattableString.Invariant($"--autoplay level {n}")
                : null;
            if (outside is not null)
            {
                error.WriteLine(FormattableString.Invariant($"salvo: {outside} is not in the level pack in {set.Folder}, which holds levels 1 to {set.Count}."));
                return CommandLineDefinition.ExitBadUsage;
            }
        }
        if (script is not null && RunRecording.LevelsMismatch(read, script) is { } mismatch)
        {
            error.WriteLine($"salvo: {mismatch}");
            return CommandLineDefinition.ExitBadUsage;
        }
        return null;
    }

    /// <summary>True for the modes that play the game in the data folder (the window and --headless).</summary>
    private static bool PlaysInDataFolder(LaunchOptions options) => !options.CheckLevels && options.AutoplayLevels is null;

    /// <summary>
    /// How to start this program again (for the autoplayer's worker processes): its own executable beside the
    /// assembly, else the .NET host with the assembly, else the single-file program itself; null when none is known.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "An empty location (a natively compiled program) is handled: the program then starts itself.")]
    internal static ProgramCommand? ThisProgram()
    {
        var assembly = typeof(Launcher).Assembly.Location;
        var process = Environment.ProcessPath;
        if (assembly.Length == 0)
        {
            return process is null ? null : new ProgramCommand(process, []);
        }
        var executable = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(executable))
        {
            return new ProgramCommand(executable, []);
        }
        return process is not null && Path.GetFileNameWithoutExtension(process) == "dotnet" ? new ProgramCommand(process, [assembly]) : null;
    }

    private static Mode SelectMode(LaunchOptions options, TextWriter output)
        => options.CheckLevels
            ? (o, _, e, _) => LevelCheck.Run(o.CheckLevelsDir, output, e)
            : options.AutoplayLevels is not null
                ? (o, _, e, c) => AutoplayMode.Run(
                    new AutoplayPlan(o.AutoplayLevels!, o.Seed ?? Autoplayer.DefaultSeed, o.AutoplayJitter, o.AutoplayRuns, o.AutoplayProcesses) { DataDir = o.DataDirGiven ? o.DataDir : null, Pack = o.Levels },
                    ThisProgram(), output, e, c)
                : options.Headless
                    ? static (o, s, _, c) => HeadlessHost.Run(o.ToSession(s, o.WindowWidth, o.WindowHeight), o.Frames, c)
                    : WindowHost.Run;
}
