using System.Diagnostics;
using Salvo.Desktop.Hosting;
using Salvo.Engine;
using StbImageSharp;

namespace Salvo.Desktop.Tests;

/// <summary>Whole runs of the program: headless in this process, with a window (or without a display) in a child process.</summary>
public class ProgramRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("salvo-desktop-test-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Headless_run_plays_its_frames_writes_the_level_and_exits_0()
    {
        var script = Path.Combine(dir, "moves.txt");
        File.WriteAllText(script, "0.1 press 270 700\n0.2 release 270 700\n");
        var data = Path.Combine(dir, "data");
        var code = Launcher.Run(["--headless", "--frames", "30", "--data-dir", data, "--seed", "3", "--level", "7", "--input", script], TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.Equal(7, new PreferenceStore(Path.Combine(data, "prefs.json")).GetInt("Level"));
        Assert.True(File.Exists(Path.Combine(data, "salvo.log")));
    }

    [Fact]
    public void A_bad_input_script_stops_the_run_naming_the_line()
    {
        var script = Path.Combine(dir, "moves.txt");
        File.WriteAllText(script, "0.1 press 270 700\n0.2 jump 270 700\n");
        var stderr = new StringWriter();
        var code = Launcher.Run(["--headless", "--frames", "3", "--data-dir", dir, "--input", script], TextWriter.Null, stderr);
        Assert.Equal(2, code);
        Assert.Contains($"{script} line 2", stderr.ToString());
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so_and_fails()
    {
        var run = RunProgram(["--frames", "5", "--data-dir", dir], withVirtualScreen: false, env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.NotEqual(0, run.ExitCode);
        var lines = run.Stderr.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void The_window_shows_the_game_and_saves_a_screenshot()
    {
        var shot = Path.Combine(dir, "shots", "last.png");
        var data = Path.Combine(dir, "data");
        // A null sound device, so the real audio path runs without sound hardware.
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var run = RunProgram(["--frames", "40", "--screenshot", shot, "--data-dir", data, "--seed", "1"], withVirtualScreen: true, env => env["HOME"] = home);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + run.Stderr);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);

        var log = File.ReadAllText(Path.Combine(data, "salvo.log"));
        Assert.DoesNotContain("No sound device", log);
        Assert.Contains("Screenshot saved to", log);

        // Until the game registers its scenes the window shows only the background.
        using var probe = new Runtime();
        Game.GameSetup.Install(probe);
        if (probe.Scenes.Contains(0))
        {
            Assert.True(DistinctColours(image) > 1, "the screenshot is one flat colour");
        }
    }

    private static int DistinctColours(ImageResult image)
    {
        var seen = new HashSet<int>();
        var d = image.Data;
        for (var i = 0; i + 2 < d.Length; i += 3 * 7)
        {
            seen.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
        }
        return seen.Count;
    }

    private sealed record RunResult(int ExitCode, string Stdout, string Stderr);

    private static RunResult RunProgram(string[] args, bool withVirtualScreen, Action<IDictionary<string, string?>> environment)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Salvo.Desktop.dll");
        Assert.True(File.Exists(program), $"{program} is missing");
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withVirtualScreen)
        {
            Assert.True(OnPath("xvfb-run"), "xvfb-run is not installed: ./test.sh installs it (apt-get install xvfb xauth).");
            psi.FileName = "xvfb-run";
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x1024x24");
            psi.ArgumentList.Add(DotnetHost());
        }
        else
        {
            psi.FileName = DotnetHost();
        }
        psi.ArgumentList.Add(program);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        environment(psi.Environment);
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within 120 s");
        }
        return new RunResult(process.ExitCode, stdout.Result, FilterNoise(stderr.Result));
    }

    /// <summary>Lines the sound library prints by itself when probing for devices.</summary>
    private static string FilterNoise(string stderr)
        => string.Join('\n', stderr.Split('\n').Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal)));

    private static string DotnetHost()
        => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    private static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));
}
