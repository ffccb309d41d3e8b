/*
 * Runs the whole program and checks what a player would meet: exit codes, console lines, saves and
 * the log. Tests that need only arguments call Launcher.Run in this process; those that need
 * another environment, another user or a process that can be killed start Salvo.Desktop.dll
 * through RunProgram or StartProgram. RunProgram waits for the child and returns its output, while
 * StartProgram hands back a running process that the caller must end. Every case works in its own
 * temporary folder, which Dispose removes, so a test that takes away write permission has to give
 * it back first.
 */
using System.Diagnostics;
using Salvo.Desktop.Hosting;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Desktop.Tests;

/// <summary>Whole runs of the program: headless in this process, and without a display in a child process (the window test is in <see cref="GameWindowScreenshotTests"/>).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ProgramRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("salvo-desktop-test-").FullName;

    /// <summary>
    /// Only IOException is swallowed. A folder without write permission raises
    /// UnauthorizedAccessException instead, which would fail the test.
    /// </summary>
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
        // At 1/60 s a frame, 30 frames last 0.5 s, so the press at 0.1 s and the release at 0.2 s
        // both fall inside the run.
        var script = Path.Combine(dir, "moves.txt");
        File.WriteAllText(script, "0.1 press 270 700\n0.2 release 270 700\n");
        var data = Path.Combine(dir, "data");
        // Asked for by number rather than fixed, so the test follows whatever level scenes are
        // installed.
        var level = HighestLevelInTheBuild();
        var code = Launcher.Run(["--headless", "--frames", "30", "--data-dir", data, "--seed", "3", "--level", $"{level}", "--input", script], TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        // The level scene that opened rewrites "Level" with its own index: the requested one.
        Assert.Equal(level, new PreferenceStore(new DataFolder(data, () => 0)).GetInt("Level"));
        Assert.True(File.Exists(Path.Combine(data, "salvo.log")));
    }

    [Fact]
    public void Two_headless_runs_with_the_same_seed_level_script_and_frames_leave_the_same_files_and_log()
    {
        var script = Path.Combine(dir, "moves.txt");
        // Three salvos aimed left, straight and right, then a wait long enough for the stand-in's timers.
        File.WriteAllText(script, """
            0.5 press 270 700
            0.6 move 230 700
            0.7 release 230 700
            6.0 press 270 700
            6.2 release 270 700
            12.0 press 270 700
            12.1 move 320 700
            12.2 release 320 700
            """);
        // Plays the script into a folder of its own and returns that folder; everything else on
        // the command line is the same for both runs. 1500 frames are 25 s, which leaves nearly 13
        // s after the last release at 12.2 s.
        string Run(string name)
        {
            var data = Path.Combine(dir, name);
            var code = Launcher.Run(["--headless", "--frames", "1500", "--data-dir", data, "--seed", "9", "--level", "4", "--input", script], TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, code);
            return data;
        }

        var first = Run("first");
        var second = Run("second");

        // Directory.GetFiles promises no order, so both lists of names are sorted before they are
        // compared.
        var names = Directory.GetFiles(first).Select(f => Path.GetFileName(f)).Order().ToList();
        Assert.Equal(names, Directory.GetFiles(second).Select(f => Path.GetFileName(f)).Order());
        Assert.Contains("TC.json", names);
        // The log is left out here because its stamps differ between runs; it is compared below
        // without them.
        foreach (var name in names.Where(n => n != "salvo.log"))
        {
            Assert.True(File.ReadAllBytes(Path.Combine(first, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, name))), $"{name} differs");
        }
        // Log lines are the same but for the wall-clock stamp at their start.
        static IEnumerable<string> Lines(string data) => File.ReadLines(Path.Combine(data, "salvo.log")).Select(l => l[24..]);
        // Cutting 24 characters relies on each log line starting with a stamp of that length; a
        // shorter line would throw. The lines are read lazily, so each call to Lines opens the
        // file anew.
        Assert.Equal(Lines(first), Lines(second));
        Assert.Contains(Lines(first), l => l.Contains("save successful."));
    }

    [Fact]
    public void A_headless_run_takes_its_screen_size_and_safe_area_from_the_command_line()
    {
        var data = Path.Combine(dir, "data");
        var code = Launcher.Run(["--headless", "--frames", "10", "--data-dir", data, "--window", "900x600", "--safe-area", "40,10,20,30"], TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        // The insets 40,10,20,30 are top, bottom, left and right: 900 - 20 - 30 = 850 wide, 600 -
        // 40 - 10 = 550 high, with the corner 20 from the left and 10 from the bottom.
        Assert.Contains(File.ReadLines(Path.Combine(data, "salvo.log")),
            l => l.EndsWith("Screen 900x600, safe area 850x550 at 20,10 from the bottom-left.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("0.1 press 270 700\n0.2 jump 270 700\n", 2, true)]
    // Refused as the script is read, before a window is asked for.
    [InlineData("1.0 resize 2147483647 2147483647\n", 1, false)]
    [InlineData("0.5 press 1 2\n1.0 resize 100000 100000\n", 2, false)]
    [InlineData("#! window 100000x100000\nf 0.1\n", 1, false)]
    public void A_bad_input_script_stops_the_run_naming_the_line(string text, int line, bool headless)
    {
        var script = Path.Combine(dir, "moves.txt");
        File.WriteAllText(script, text);
        var stderr = new StringWriter();
        string[] args = ["--frames", "3", "--data-dir", dir, "--input", script];
        // The windowed rows need no display to pass, because the script must be refused before a
        // window is opened.
        var code = Launcher.Run(headless ? ["--headless", .. args] : args, TextWriter.Null, stderr);
        Assert.Equal(2, code);
        Assert.StartsWith($"salvo: {script} line {line}:", Assert.Single(stderr.ToString().TrimEnd().Split('\n')));
    }

    [Fact]
    public void A_headless_run_of_an_empty_script_without_frames_ends_by_itself()
    {
        var script = Path.Combine(dir, "empty.txt");
        File.WriteAllText(script, "");
        // Run as a child, so that a program that fails to stop is killed after 120 s instead of
        // hanging the test run.
        var run = RunProgram(["--headless", "--data-dir", Path.Combine(dir, "data"), "--input", script], _ => { });
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);
    }

    [Theory]
    // Larger than a script may be: refused before a byte is read.
    [InlineData(InputScript.MaxFileBytes + 1, "bytes is more than an input script may hold")]
    // As large as one may be, all one line (the file is sparse, zeros): refused once the line passes its limit.
    [InlineData(InputScript.MaxFileBytes, "line 1: longer than")]
    public void A_huge_input_file_is_refused_in_one_short_line(long size, string says)
    {
        var script = Path.Combine(dir, "huge.input");
        using (var file = new FileStream(script, FileMode.CreateNew))
        {
            // Sets the length without writing any content, so the test does not have to produce
            // the bytes itself.
            file.SetLength(size);
        }
        var stderr = new StringWriter();
        var code = Launcher.Run(["--headless", "--data-dir", Path.Combine(dir, "data"), "--input", script], TextWriter.Null, stderr);
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        // Only the path is common to both messages: the file that is too large is refused as a
        // whole, the other by its line number.
        Assert.StartsWith($"salvo: {script}", line);
        Assert.Contains(says, line);
        // A message that quoted the overlong line would break this limit.
        Assert.True(line.Length < 300, $"{line.Length} characters");
    }

    /// <summary>
    /// Both ends of the range are allowed: 9000-01-01T00:00:00Z is taken and one second later is
    /// refused, as is one second before 1970.
    /// </summary>
    [Theory]
    [InlineData("9000-01-01T00:00:00Z", true)]
    [InlineData("1970-01-01T00:00:00Z", true)]
    [InlineData("9000-01-01T00:00:01Z", false)]
    [InlineData("9999-12-31T23:59:59Z", false)]
    [InlineData("1969-12-31T23:59:59Z", false)]
    [InlineData("0001-01-01T00:00:00Z", false)]
    public void A_start_date_is_taken_within_its_range_and_refused_outside_it_on_the_command_line_and_in_a_recording(string date, bool taken)
    {
        var recording = Path.Combine(dir, "dated.input");
        // The frame line stands for 400 frames of 1/60 s, about 6.7 s, the same length as the
        // --frames 400 run. That is too short to carry a run that starts at midnight into the next
        // day.
        File.WriteAllText(recording, $"#! start-time {date}\nf 0.016666666666666666 x400\n");
        string[][] runs =
        [
            ["--headless", "--frames", "400", "--start-time", date, "--data-dir", Path.Combine(dir, "given")],
            ["--headless", "--input", recording, "--data-dir", Path.Combine(dir, "recorded")],
        ];
        // The data folder must stay the last argument of both runs, since args[^1] is used below
        // to find the log.
        foreach (var args in runs)
        {
            var stderr = new StringWriter();
            var code = Launcher.Run(args, TextWriter.Null, stderr);
            if (taken)
            {
                Assert.Equal(0, code);
                // The log's stamps are the run's dates: the start's day, some seconds on.
                Assert.StartsWith(date[..10], File.ReadLines(Path.Combine(args[^1], "salvo.log")).Last());
                continue;
            }
            Assert.Equal(2, code);
            var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
            Assert.StartsWith("salvo: ", line);
            Assert.Contains("from 1970-01-01T00:00:00Z to 9000-01-01T00:00:00Z", line);
            // No log may exist, which shows that the date was refused before the data folder was
            // put to use.
            Assert.False(File.Exists(Path.Combine(args[^1], "salvo.log")));
        }
    }

    [Theory]
    [InlineData(null, "No display found")]
    // A display that names no running server: the check cannot connect and says so before any window is asked for.
    [InlineData(":4242", "Cannot open the display ':4242'")]
    public void Without_a_display_the_window_mode_says_so_in_one_line_and_fails(string? display, string says)
    {
        // A child process is used because the environment is changed for it alone; this process
        // keeps its own display settings.
        var run = RunProgram(["--frames", "5", "--data-dir", dir], env =>
        {
            // Removed in both cases, or a Wayland session on the test machine could serve as the
            // display.
            env.Remove("WAYLAND_DISPLAY");
            if (display is null)
            {
                env.Remove("DISPLAY");
            }
            else
            {
                env["DISPLAY"] = display;
            }
        });
        Assert.NotEqual(0, run.ExitCode);
        var lines = run.Stderr.TrimEnd().Split('\n');
        // Exactly one line is allowed, so a stack trace after the message fails the test.
        // RunProgram has already dropped the sound library's lines.
        Assert.Single(lines);
        Assert.StartsWith(says, lines[0]);
        Assert.Contains("--headless", lines[0]);
    }

    /// <summary>
    /// These names are matched by the switch in the test below; the last one is handled by its
    /// default arm, so a new kind needs an arm of its own.
    /// </summary>
    public static TheoryData<string> BadDataFolders() => ["empty", "a file", "under a file", "log file is a folder"];

    [Theory]
    [MemberData(nameof(BadDataFolders))]
    public void A_data_folder_that_cannot_hold_saves_gets_one_line_and_exit_code_2(string kind)
    {
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "mine");
        var logFolder = Path.Combine(dir, "logged");
        // A folder that has the log's name keeps the log from being opened as a file, although the
        // data folder itself is fine.
        Directory.CreateDirectory(Path.Combine(logFolder, "salvo.log"));
        var path = kind switch
        {
            "empty" => "",
            "a file" => file,
            "under a file" => Path.Combine(file, "data"),
            _ => logFolder,
        };
        var stderr = new StringWriter();

        var code = Launcher.Run(["--headless", "--frames", "3", "--data-dir", path], TextWriter.Null, stderr);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("salvo: --data-dir: ", line);
        // The user's file must survive being named as the data folder or as its parent.
        Assert.Equal("mine", File.ReadAllText(file));
    }

    /// <summary>
    /// Skippable because RunProgram gives up when the other user cannot reach the program or the
    /// data.
    /// </summary>
    [SkippableFact]
    public void A_read_only_data_folder_plays_on_says_once_that_nothing_is_saved_and_keeps_the_saves()
    {
        var data = Path.Combine(dir, "data");
        // The first run fills the folder while it can still be written; the bytes noted next are
        // what the read-only run must leave.
        Assert.Equal(0, Launcher.Run(["--headless", "--frames", "30", "--data-dir", data, "--level", "2"], TextWriter.Null, TextWriter.Null));
        var before = Directory.GetFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        // Others may read the folder (the run below may be another user's), nobody may write it.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        foreach (var f in Directory.GetFiles(data))
        {
            File.SetUnixFileMode(f, readOnly);
        }
        // The execute bits stay, because without them nobody could open the files inside. Without
        // the write bit no file can be created, renamed or deleted there.
        File.SetUnixFileMode(data, readOnly | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        try
        {
            var run = RunProgram(["--headless", "--frames", "240", "--data-dir", data], _ => { }, asOtherUser: true);

            Assert.Equal(0, run.ExitCode);
            var console = run.Stdout + run.Stderr;
            // Counted over stdout and stderr together, so the notice may appear on one of them
            // once, but not on both.
            Assert.Equal(1, console.Split('\n').Count(l => l.Contains("Progress cannot be saved", StringComparison.Ordinal)));
            Assert.DoesNotContain("Exception", console);
            // Names and contents are both compared, so a newly created file fails the test as well
            // as a changed save.
            Assert.Equal(before, Directory.GetFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes));
        }
        finally
        {
            // The owner needs write permission back before Dispose can delete the files in this
            // folder.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void A_second_start_on_a_folder_in_use_is_refused_in_one_line_and_a_killed_runs_lock_blocks_nothing()
    {
        var data = Path.Combine(dir, "data");
        // The frame count is far beyond what the test waits for, so the first run keeps the folder
        // in use until it is killed.
        using var first = StartProgram(["--headless", "--frames", "100000000", "--data-dir", data]);
        var log = Path.Combine(data, "salvo.log");
        // Polls until the log shows the screen line, by which time the run holds its folder. 600
        // waits of 50 ms allow about 30 s, and a child that exits early fails at once.
        for (var waited = 0; !(File.Exists(log) && File.ReadAllText(log).Contains("Screen ", StringComparison.Ordinal)); waited++)
        {
            Assert.True(waited < 600 && !first.HasExited, "the first run did not start");
            Thread.Sleep(50);
        }

        // Tried headless and windowed, as both modes must respect the lock. The exit code is 1
        // here, unlike the 2 given for bad arguments.
        foreach (var second in new[] { new[] { "--headless", "--frames", "3" }, ["--frames", "3"] })
        {
            var stderr = new StringWriter();
            Assert.Equal(1, Launcher.Run([.. second, "--data-dir", data], TextWriter.Null, stderr));
            var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
            Assert.StartsWith($"salvo: the data folder {data} is in use by another run of the game", line);
            Assert.False(first.HasExited);
        }

        first.Kill();
        // Kill only asks for the end. The next run may start only once the process is really gone,
        // or it could still find the folder in use.
        first.WaitForExit();
        Assert.Equal(0, Launcher.Run(["--headless", "--frames", "3", "--data-dir", data], TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// Asks a throwaway runtime which level scenes are installed and keeps the highest number
    /// found. Gaps do not stop the search: with scenes 1, 2 and 5 the result is 5. With none it is
    /// 1.
    /// </summary>
    private static int HighestLevelInTheBuild()
    {
        using var probe = new Runtime();
        Game.GameSetup.Install(probe);
        var level = 1;
        for (var i = 1; i <= CommandLineDefinition.LevelCount; i++)
        {
            if (probe.Scenes.Contains(i))
            {
                level = i;
            }
        }
        return level;
    }

    /// <summary>
    /// Stderr is held after FilterNoise, so tests can count its lines without the sound library's
    /// own.
    /// </summary>
    private sealed record RunResult(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Gives the effective user id, 0 for root. It comes from the C library, which is one reason
    /// the class is marked as unsupported on Windows.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();

    /// <summary>Starts the program in a child process, its output thrown away.</summary>
    private static Process StartProgram(string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Salvo.Desktop.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var process = Process.Start(psi)!;
        // The output must be read even though it is not wanted: a child whose pipe fills up blocks
        // on its next write.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Runs the program in a child process. With <paramref name="asOtherUser"/> and this test running as root
    /// (which no file permission stops), the child runs as the unprivileged user "nobody", as a player would.
    /// </summary>
    private static RunResult RunProgram(string[] args, Action<IDictionary<string, string?>> environment, bool asOtherUser = false)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Salvo.Desktop.dll");
        Assert.True(File.Exists(program), $"{program} is missing");
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string? copy = null;
        // Without root the file permissions already bind this process, so the child can run as the
        // same user and no copy is needed.
        if (asOtherUser && geteuid() == 0)
        {
            // The checkout may lie in a folder only its owner may enter: the other user runs a copy of the program.
            copy = Directory.CreateTempSubdirectory("salvo-program-").FullName;
            // C# has no octal literals: 0x1ED is 755, so others may enter and read. The temporary
            // folder would otherwise be open to its owner only.
            File.SetUnixFileMode(copy, (UnixFileMode)0x1ED);
            CopyFolder(AppContext.BaseDirectory, copy);
            program = Path.Combine(copy, "Salvo.Desktop.dll");
            var home = Directory.CreateTempSubdirectory("salvo-nobody-").FullName;
            // 0x1FF is 777, since the other user must be able to write in its home folder.
            File.SetUnixFileMode(home, (UnixFileMode)0x1FF);
            // With asOtherUser the arguments must contain --data-dir followed by the folder.
            // IndexOf gives -1 when it is absent, and the first argument would be taken for the
            // folder.
            var data = args[Array.IndexOf(args, "--data-dir") + 1];
            Skip.IfNot(OtherUserReaches(DotnetHost(), program, data),
                $"the user 'nobody' cannot reach the .NET host {DotnetHost()}, a copy of the program in {copy} or the data folder {data}");
            // The .NET host and the program may look for the home folder, and the one inherited
            // from root is not the other user's to write.
            psi.Environment["HOME"] = home;
            psi.Environment["DOTNET_CLI_HOME"] = home;
            psi.FileName = "setpriv";
            // setpriv switches to user and group 65534, drops the extra groups and then runs the
            // .NET host. The program and its arguments are added below, the same way for both
            // branches.
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", DotnetHost() })
            {
                psi.ArgumentList.Add(a);
            }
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
        // Applied after the settings above, so a test's own changes win.
        environment(psi.Environment);
        try
        {
            using var process = Process.Start(psi)!;
            // Both streams are read while the child runs. Waiting first could deadlock, with the
            // child blocked on a full pipe and this process waiting for its exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                // Takes the whole tree, so that no process the child started outlives the test.
                process.Kill(entireProcessTree: true);
                Assert.Fail("the program did not finish within 120 s");
            }
            return new RunResult(process.ExitCode, stdout.Result, FilterNoise(stderr.Result));
        }
        finally
        {
            if (copy is not null)
            {
                Directory.Delete(copy, recursive: true);
            }
        }
    }

    /// <summary>
    /// Creates the folders first, since File.Copy does not make missing parents. It also throws if
    /// the target file exists, so the destination has to be empty.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>Whether the user "nobody" may run <paramref name="host"/> with <paramref name="program"/> and read <paramref name="data"/>.</summary>
    private static bool OtherUserReaches(string host, string program, string data)
    {
        var psi = new ProcessStartInfo("setpriv") { UseShellExecute = false };
        // After "sh -c" and its script the first argument becomes $0, so the host is $0, the
        // program $1 and the data folder $2. Running the test through setpriv makes the answer
        // that of the other user.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "sh", "-c", "test -x \"$0\" && test -r \"$1\" && test -r \"$2\"", host, program, data })
        {
            psi.ArgumentList.Add(a);
        }
        using var check = Process.Start(psi)!;
        check.WaitForExit();
        return check.ExitCode == 0;
    }

    /// <summary>Lines the sound library prints by itself when probing for devices.</summary>
    private static string FilterNoise(string stderr)
        => string.Join('\n', stderr.Split('\n').Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal)));

    /// <summary>
    /// Uses the host that runs these tests when this process is dotnet itself, so the child gets
    /// the same one. Under a test runner with another name it falls back to the "dotnet" found on
    /// the PATH.
    /// </summary>
    private static string DotnetHost()
        => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
}
