using System.Diagnostics;
using System.Text.Json;
using Salvo.Desktop.Hosting;
using Salvo.Headless;

namespace Salvo.Desktop.Tests;

/// <summary>
/// Runs the real program in a window under a virtual screen, with a null sound device so the real sound path
/// runs on machines without sound hardware, in a folder of its own that is removed afterwards.
/// </summary>
internal sealed class WindowProcess : IDisposable
{
    /// <param name="nullSoundDevice">False leaves the machine's own sound set-up (on a machine without sound: none).</param>
    public WindowProcess(bool nullSoundDevice = true)
    {
        Dir = Directory.CreateTempSubdirectory("salvo-window-").FullName;
        Data = Path.Combine(Dir, "data");
        Home = Path.Combine(Dir, "home");
        Directory.CreateDirectory(Home);
        if (nullSoundDevice)
        {
            File.WriteAllText(Path.Combine(Home, ".asoundrc"), "pcm.!default { type null }\n");
        }
    }

    /// <summary>What the last run wrote to the terminal, stdout and stderr.</summary>
    public string Terminal { get; private set; } = "";

    public string Dir { get; }

    /// <summary>The data folder the program is given (or, after <see cref="UseDefaultFolders"/>, finds by itself).</summary>
    public string Data { get; private set; }

    private bool dataDirGiven = true;

    /// <summary>
    /// Runs the program without --data-dir from now on, with the per-user folders under <see cref="Dir"/>:
    /// <see cref="Data"/> becomes $XDG_DATA_HOME/Salvo and the cache folder $XDG_CACHE_HOME/Salvo (<paramref name="cacheHome"/>).
    /// </summary>
    public void UseDefaultFolders(string cacheHome)
    {
        dataDirGiven = false;
        Environment["XDG_DATA_HOME"] = Path.Combine(Dir, "xdg-data");
        Environment["XDG_CACHE_HOME"] = cacheHome;
        Data = Path.Combine(Dir, "xdg-data", "Salvo");
    }

    public string Home { get; }

    public string Log => File.ReadAllText(Path.Combine(Data, "salvo.log"));

    /// <summary>A shell line for <see cref="RunBesideAsync"/>: waits up to 30 s for the program's window to show and puts its id in <c>$wid</c>.</summary>
    public const string FindWindow = "wid=$(timeout 30 xdotool search --sync --onlyvisible --name '^Salvo$' | head -1); ";

    /// <summary>Where the last window run's recording lies in the data folder.</summary>
    public string LastRunPath => Path.Combine(Data, RunRecorder.LastRunFile);

    /// <summary>The last window run's recording.</summary>
    public InputScript LastRun() => InputScript.Load(LastRunPath);

    /// <summary>The window the last run kept in prefs.json: where it was and how large.</summary>
    public PixelRect KeptWindow()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
        return StoredWindow.Parse(prefs.RootElement.GetProperty(StoredWindow.Key).GetString())!.Value.Rect;
    }

    /// <summary>The path of an input script shipped with the tests.</summary>
    public static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    /// <summary>Starts the data folder with a TC.json of a player past the tutorial.</summary>
    public void WriteTc(int coin, int prizeCount)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "TC.json"),
            FormattableString.Invariant($"{{ \"coin\": {coin}, \"lastTime\": 1.0, \"prizeCount\": {prizeCount}, \"guidance\": true }}"));
    }

    /// <summary>Environment variables for the program's runs.</summary>
    public Dictionary<string, string> Environment { get; } = new();

    /// <summary>The virtual screen, WIDTHxHEIGHTxDEPTH.</summary>
    public string Screen { get; init; } = "1280x1024x24";

    /// <summary>
    /// The desktop's text resolution (X's Xft.dpi), which the window library reads as the monitor's scale: 192 is a
    /// monitor scaled to 200 %. Null leaves it unset (100 %).
    /// </summary>
    public int? Dpi { get; init; }

    /// <summary>The exit code the runs must end with (0 unless a test expects a failure).</summary>
    public int ExpectedExitCode { get; set; }

    /// <summary>Runs the program with <paramref name="args"/> after <c>--data-dir</c> (unless they give their own); fails the test if it does not quit in time or exits with another code than <see cref="ExpectedExitCode"/>.</summary>
    public Task RunAsync(TimeSpan timeout, params string[] args) => RunBesideAsync(timeout, beside: null, args);

    /// <summary>
    /// As <see cref="RunAsync(TimeSpan, string[])"/>, with the shell command <paramref name="beside"/> run on the same
    /// screen while the program runs (its process id in <c>$pid</c>; the command ends the program, or lets it end).
    /// </summary>
    public async Task RunBesideAsync(TimeSpan timeout, string? beside, params string[] args)
    {
        var assembly = typeof(LaunchOptions).Assembly.Location;
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -noreset: a virtual screen that loses its last client resets itself, and a window opening during
        // the reset fails. The program holds a connection across its start so that cannot happen to it; the
        // server keeps still regardless, so these tests cannot be hit by it (scripts/window-starts.sh covers
        // the plain server).
        // A run given a --data-dir of its own uses that one.
        var data = args.Contains("--data-dir") || !dataDirGiven ? [] : new[] { "--data-dir", Data };
        // With job control on, the program in the background keeps Ctrl+C (SIGINT), which a plain script would have it ignore.
        var command = beside is null ? "exec \"$@\"" : "set -m; \"$@\" & pid=$!; " + beside + "; wait $pid";
        // The resolution goes into the screen's resources before the program connects (-noreset keeps them).
        var dpi = Dpi is { } d ? FormattableString.Invariant($"echo 'Xft.dpi: {d}' | xrdb -nocpp -merge && ") : "";
        string[] shell = beside is null && dpi.Length == 0 ? [] : ["bash", "-c", dpi + command, "bash"];
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {Screen} -noreset" }.Concat(shell).Concat(["dotnet", assembly]).Concat(data))
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["HOME"] = Home;
        foreach (var (name, value) in Environment)
        {
            psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using (var cancel = new CancellationTokenSource(timeout))
        {
            try
            {
                await p.WaitForExitAsync(cancel.Token);
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                var log = Path.Combine(Data, "salvo.log");
                Assert.Fail($"the program did not quit after its frames; it wrote: {await stdout}{await stderr}; its log ends: "
                    + (File.Exists(log) ? string.Join('\n', File.ReadLines(log).TakeLast(10)) : "(no log)"));
            }
        }
        var errors = await stderr;
        Terminal = await stdout + errors;
        Assert.True(p.ExitCode == ExpectedExitCode, $"exit {p.ExitCode}: {errors}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
