using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Start-up to the first presented frame, measured on whole processes: the game with --frames 1 and the bare
// window program (the same 540x960 window, one presented frame) are started in turn, so a busy machine slows
// both alike, under the current DISPLAY. Prints the medians of two measures and their ratios: the whole process
// (start to exit, as a person waits for it) and the time to the first presented frame that each program reports
// itself (from the process's start, so the exit is left out). Exits 1 when the first-frame ratio is over --limit. The game's data folder is prepared by one run first, as a player's is after the first
// start (saves, preferences and the kept font atlas and art).
//
// --bare-multisampled opens the bare window with the game's 4x multisampled back buffer too.
//
//   dotnet run -c Release --project bench/StartupTime -- [--game PATH] [--bare PATH] [--runs N] [--limit R] [--data-dir DIR] [--bare-multisampled]
var options = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: StartupTime [--game PATH] [--bare PATH] [--runs N (default 30)] [--limit RATIO] [--data-dir DIR] [--bare-multisampled]");
    return 2;
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No DISPLAY: run under a (virtual) screen, e.g. xvfb-run -a -s \"-screen 0 1280x1200x24\" ...");
    return 2;
}
foreach (var path in new[] { options.Game, options.Bare })
{
    if (!File.Exists(path))
    {
        Console.Error.WriteLine($"{path} does not exist: build it first (dotnet build Salvo.slnx -c Release, or bash scripts/publish.sh).");
        return 2;
    }
}
var dataDir = options.DataDir ?? Directory.CreateTempSubdirectory("salvo-startup-").FullName;
string[] gameArgs = ["--frames", "1", "--data-dir", dataDir];
string[] bareArgs = options.BareMultisampled ? ["--multisampled"] : [];
Run(options.Game, gameArgs, out _);
var game = new List<double>();
var bare = new List<double>();
var bareFirst = new List<double>();
var gameFirst = new List<double>();
for (var i = 0; i < options.Runs; i++)
{
    bare.Add(Run(options.Bare, bareArgs, out var bareOutput));
    if (FirstFrame(bareOutput) is { } b)
    {
        bareFirst.Add(b);
    }
    game.Add(Run(options.Game, gameArgs, out var gameOutput));
    if (FirstFrame(gameOutput) is { } g)
    {
        gameFirst.Add(g);
    }
}
Console.WriteLine($"{bare.Count} runs each, in turn; bare window {options.Bare}{(options.BareMultisampled ? " (multisampled)" : "")}, game {options.Game}");
// A build from before the first-frame log reports nothing: then only the whole process is compared.
double? ratio = bareFirst.Count == bare.Count && gameFirst.Count == game.Count ? Median(gameFirst) / Median(bareFirst) : null;
if (ratio is { } r)
{
    Console.WriteLine(FormattableString.Invariant($"first frame : bare {Summary(bareFirst)}, game {Summary(gameFirst)}: ratio {r:F2}x"));
}
Console.WriteLine(FormattableString.Invariant($"process     : bare {Summary(bare)}, game {Summary(game)}: ratio {Median(game) / Median(bare):F2}x"));
if (options.DataDir is null)
{
    Directory.Delete(dataDir, recursive: true);
}
return options.Limit is { } limit && (ratio ?? Median(game) / Median(bare)) > limit ? 1 : 0;

static double Run(string program, string[] arguments, out string output)
{
    var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in arguments)
    {
        info.ArgumentList.Add(a);
    }
    var watch = Stopwatch.StartNew();
    using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
    var stdout = process.StandardOutput.ReadToEndAsync();
    var stderr = process.StandardError.ReadToEndAsync();
    process.WaitForExit();
    var ms = watch.Elapsed.TotalMilliseconds;
    output = stdout.Result + stderr.Result;
    if (process.ExitCode != 0)
    {
        throw new InvalidOperationException($"{program} exited with {process.ExitCode}:\n{output}");
    }
    return ms;
}

static double? FirstFrame(string output)
{
    var m = Regex.Match(output, @"First frame presented after (\d+) ms");
    return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
}

static string Summary(List<double> values) => FormattableString.Invariant($"median {Median(values):F0} ms (min {values.Min():F0}, max {values.Max():F0})");

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

internal sealed record Options(string Game, string Bare, int Runs, double? Limit, string? DataDir, bool BareMultisampled)
{
    public static Options? Parse(string[] args)
    {
        var root = FindRoot();
        var game = Path.Combine(root, "src/Salvo.Desktop/bin/Release/net10.0/Salvo.Desktop");
        var bare = Path.Combine(root, "bench/BareWindow/bin/Release/net10.0/BareWindow");
        var runs = 30;
        double? limit = null;
        string? dataDir = null;
        var multisampled = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--bare-multisampled")
            {
                multisampled = true;
                continue;
            }
            if (i + 1 >= args.Length)
            {
                return null;
            }
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--game": game = Path.GetFullPath(value); break;
                case "--bare": bare = Path.GetFullPath(value); break;
                case "--runs" when int.TryParse(value, out var n) && n > 0: runs = n; break;
                case "--limit" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r > 0: limit = r; break;
                case "--data-dir": dataDir = Path.GetFullPath(value); break;
                default: return null;
            }
        }
        return new Options(game, bare, runs, limit, dataDir, multisampled);
    }

    /// <summary>The repository's root: the nearest folder above this program that holds Salvo.slnx.</summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Salvo.slnx")))
            {
                return dir.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }
}
