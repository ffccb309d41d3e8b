using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Salvo.Desktop.Hosting;
using Salvo.Game;
using Salvo.Headless;

namespace Salvo.Desktop.Tests;

/// <summary>
/// The autoplayer wins levels across the range through the real input path, and does so the same way every
/// time; it plays where it is told, with the seed it is given, and keeps only what a lost level left.
/// </summary>
public class AutoplayTests : IDisposable
{
    /// <summary>Three boxes of 100 hit points just below the lose line and one ball a turn: lost within a few turns.</summary>
    private const string LosingLevel = """
        {
          "salvos": [1],
          "zones": [
            {
              "obstacles": [
                { "shape": "ObstacleBox", "x": -3, "y": 2, "hp": 100 },
                { "shape": "ObstacleBox", "x": 0, "y": 2, "hp": 100 },
                { "shape": "ObstacleBox", "x": 3, "y": 2, "hp": 100 }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the level files
    /// or data folders of another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("salvo-autoplay-test-").FullName;
    /// <summary>
    /// Folders kept for lost levels. Without a data folder they lie outside dir, so deleting dir
    /// alone would leave them behind.
    /// </summary>
    private readonly List<string> elsewhere = new();

    /// <summary>
    /// xUnit calls this after each test case, whether it passed or failed.
    /// </summary>
    public void Dispose()
    {
        // The noted folders go first because some lie inside dir; dir itself is deleted last.
        foreach (var d in elsewhere.Append(dir))
        {
            // The try sits inside the loop so that a folder that is already gone or still in use
            // does not keep the remaining ones from being deleted.
            try
            {
                Directory.Delete(d, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(27)]
    [InlineData(50)]
    public void The_autoplayer_wins_levels_spread_over_the_range(int level)
    {
        // No level folder is passed, so these are the game's own levels, each played with the
        // default seed.
        var r = Autoplayer.PlayLevel(level, Autoplayer.DefaultSeed);
        Assert.True(r.Won, $"level {level} was lost after {r.Turns} turns{r.Note}");
        Assert.Equal(level, r.Level);
        Assert.True(r.Turns >= 1);
        // Ties the two counters together: a win in 3 turns must report 15 balls or more.
        Assert.True(r.BallsFired >= 5 * r.Turns, "every turn fires a salvo of at least five balls");
    }

    [Fact]
    public void Same_seed_same_level_same_result()
    {
        var a = Autoplayer.PlayLevel(20, 7);
        var b = Autoplayer.PlayLevel(20, 7);
        // The tuples are compared exactly, game time and margin included, so even a tiny drift
        // between two runs of the same seed fails.
        Assert.Equal((a.Won, a.Turns, a.BallsFired, a.GameSeconds, a.Margin), (b.Won, b.Turns, b.BallsFired, b.GameSeconds, b.Margin));
    }

    [Fact]
    public void The_mode_prints_a_row_per_level_and_a_total_and_exits_0_when_all_are_won()
    {
        var output = new StringWriter();
        // The levels are asked for in descending order, so the rows below also show that the
        // output follows the request and is not sorted.
        var code = Launcher.Run(["--autoplay", "2,1", "--headless", "--seed", "4"], output, TextWriter.Null);
        Assert.Equal(0, code);
        // Trimming the end removes the last line break, which would otherwise count as an extra
        // empty line; trimming '\r' makes the comparison the same for both kinds of line ending.
        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal("Autoplay of 2 level(s), seed 4.", lines[0]);
        Assert.Equal(AutoplayMode.Header, lines[1]);
        // Five numeric columns follow the verdict, and the closing $ allows nothing after them, so
        // a won row cannot carry a note about a kept folder.
        Assert.Matches(@"^\s+2  won\s+\d+\s+\d+\s+[\d.]+\s+[\d.]+\s+[\d.]+$", lines[2]);
        Assert.Matches(@"^\s+1  won\s", lines[3]);
        Assert.StartsWith("total: 2 won, 0 lost;", lines[4]);
        // Title, header, two level rows and the total make five; any further line on the output is
        // an error.
        Assert.Equal(5, lines.Length);
    }

    /// <summary>
    /// Level 1 is the game's own (won), level 2 the losing fixture. With a data folder, each level plays in
    /// DIR/level-NN, emptied first (a file left by an earlier run is gone, and so is the DIR/level-NN.partial of a
    /// run stopped part way); without one, in a temporary folder. A won level's folder is removed; a lost one's is
    /// kept, named in its row, and its log names the seed the runtime was built with.
    /// </summary>
    [Theory]
    [InlineData("1", 1, true, new int[0])]
    [InlineData("2,1", 5, true, new[] { 2 })]
    [InlineData("2", 13, true, new[] { 2 })]
    [InlineData("1,2", 8, false, new[] { 2 })]
    public void Each_level_plays_in_its_own_folder_removed_when_won_and_kept_and_named_when_lost(string list, int seed, bool giveDataDir, int[] lost)
    {
        var levelFiles = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levelFiles);
        File.Copy(GameSetup.LevelPath(1), GameSetup.LevelPath(1, levelFiles));
        File.WriteAllText(GameSetup.LevelPath(2, levelFiles), LosingLevel);
        Assert.True(CommandLineDefinition.TryParseLevels(list, out var levels));
        var data = Path.Combine(dir, "data");
        if (giveDataDir)
        {
            foreach (var level in levels)
            {
                var stale = Autoplayer.LevelDataFolder(data, level);
                foreach (var old in new[] { stale, Autoplayer.PartialFolder(stale) })
                {
                    Directory.CreateDirectory(old);
                    File.WriteAllText(Path.Combine(old, "stale.txt"), "left by an earlier run");
                }
            }
        }

        var output = new StringWriter();
        var code = AutoplayMode.Run(levels, seed, giveDataDir ? data : null, output, TextWriter.Null, CancellationToken.None, levelFiles);

        Assert.Equal(lost.Length == 0 ? 0 : 1, code);
        var rows = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        foreach (var level in levels)
        {
            var row = Assert.Single(rows, r => Regex.IsMatch(r, $@"^\s+{level}  (won|lost)\s"));
            var kept = Regex.Match(row, @"\(folder kept: (.+)\)$");
            if (!lost.Contains(level))
            {
                Assert.Contains(" won ", row);
                Assert.False(kept.Success, row);
                continue;
            }
            Assert.Contains(" lost ", row);
            Assert.True(kept.Success, $"the row names no folder: {row}");
            var folder = kept.Groups[1].Value;
            elsewhere.Add(folder);
            if (giveDataDir)
            {
                Assert.Equal(Autoplayer.LevelDataFolder(data, level), folder);
            }
            else
            {
                Assert.StartsWith($"salvo-autoplay-{level:00}-", Path.GetFileName(folder));
            }
            Assert.False(File.Exists(Path.Combine(folder, "stale.txt")), "the level did not start from an empty folder");
            Assert.Contains($"Autoplay of level {level} with seed {seed}.", File.ReadAllText(Path.Combine(folder, "salvo.log")));
        }
        if (giveDataDir)
        {
            // Only the lost levels' folders are left.
            Assert.Equal(lost.Select(l => $"level-{l:00}").Order(), Directory.GetDirectories(data).Select(Path.GetFileName).Order());
        }
    }

    [Fact]
    public void The_command_line_data_folder_reaches_the_autoplayer()
    {
        // The folder name is spelled out here instead of taken from LevelDataFolder, so the test
        // also pins the layout that a user sees.
        var data = Path.Combine(dir, "data");
        var stale = Path.Combine(data, "level-01");
        Directory.CreateDirectory(stale);
        File.WriteAllText(Path.Combine(stale, "stale.txt"), "left by an earlier run");
        Assert.Equal(0, Launcher.Run(["--autoplay", "1", "--data-dir", data], TextWriter.Null, TextWriter.Null));
        // Level 1 played in DIR/level-01 (emptied, then removed after the win).
        Assert.False(Directory.Exists(stale));
        // Only the level's folder is removed after a win; the folder the user named stays.
        Assert.True(Directory.Exists(data));
    }

    /// <summary>A hand's jitter misses the planned drag by whole pixels within its bound, draws from its own generator, and repeats with the seed.</summary>
    [Fact]
    public void Jitter_misses_the_first_drag_by_at_most_its_pixels_and_repeats_with_the_seed()
    {
        var exact = Autoplayer.PlayLevel(5, 3);
        // A set, so that its size counts the different misses and not the number of games.
        var misses = new HashSet<int>();
        for (var seed = 3; seed < 3 + 8; seed++)
        {
            // Only the first drag is compared with the plan: once a shot has missed, the board may
            // differ, and later drags are then planned from another position.
            var planned = Autoplayer.PlayLevel(5, seed).Drags[0];
            var jittered = Autoplayer.PlayLevel(5, seed, jitter: 2);
            Assert.InRange(jittered.Drags[0] - planned, -2, 2);
            misses.Add(jittered.Drags[0] - planned);
            // One seed is enough to show repetition, and here the whole list of drags must match,
            // not just the first.
            if (seed == 3)
            {
                Assert.Equal(jittered.Drags, Autoplayer.PlayLevel(5, seed, jitter: 2).Drags);
            }
        }
        // A jitter of 2 allows five misses, from -2 to 2. Seeing three of them over eight seeds
        // rules out a hand that never misses or is always off by the same amount.
        Assert.True(misses.Count >= 3, $"the misses were only {string.Join(", ", misses)}");
        // Without jitter the hand's generator is never drawn from.
        Assert.Equal(exact.Drags, Autoplayer.PlayLevel(5, 3, jitter: 0).Drags);
    }

    /// <summary>
    /// Several runs a level print a row per level with its win rate, in the order asked, and a summary; worker processes
    /// give the same rows as playing every run in this process.
    /// </summary>
    [Fact]
    public void Runs_print_each_levels_win_rate_the_same_in_worker_processes_as_in_one()
    {
        // Plays the same command with the given number of processes, requires exit code 0 and
        // returns the printed lines, so that two calls differ in nothing but the process count.
        string[] Rows(string processes)
        {
            var output = new StringWriter();
            Assert.Equal(0, Launcher.Run(["--autoplay", "3,1", "--autoplay-runs", "3", "--autoplay-jitter", "2", "--seed", "5", "--autoplay-processes", processes], output, TextWriter.Null));
            return output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        }
        var here = Rows("1");
        // Run k of a level uses the seed plus k: three runs from seed 5 play seeds 5, 6 and 7.
        Assert.Equal("Autoplay of 2 level(s), 3 runs each with seeds 5 to 7, jitter ±2 px.", here[0]);
        Assert.Equal(AutoplayMode.RunsHeader, here[1]);
        Assert.Matches(@"^\s+3    3/3     100 %\s+[\d.]+\s+[\d.]+$", here[2]);
        // The last two columns are pinned to exact values, so a change in how level 1 plays out
        // with seeds 5 to 7 shows up here and the numbers then have to be updated.
        Assert.Matches(@"^\s+1    3/3     100 %\s+2\.3\s+11\.7$", here[3]);
        // Both levels stand at 100 %, and the tie goes to level 3, the first one asked for.
        Assert.StartsWith("total: 6 runs, 6 won (100 %); lowest 100 % at level 3; game ", here[4]);
        Assert.Equal(5, here.Length);
        // Compares title, header and both level rows; the total line is left out.
        Assert.Equal(here[..4], Rows("4")[..4]);
    }

    /// <summary>
    /// The worker processes end with the program, whatever ended it: a SIGKILL runs none of its handlers, a SIGTERM
    /// lets it kill them first. Soon after its death no process playing in the run's data folder is left, and no level
    /// folder under its final name is left behind: every level of the run is won, so a DIR/level-NN could only be one
    /// cut short (an unfinished one keeps the .partial name it is played under).
    /// </summary>
    [SkippableTheory]
    [InlineData(SigKill)]
    [InlineData(SigTerm)]
    public void Workers_end_with_the_program_however_it_is_killed_and_leave_no_level_folder_half_written(int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the workers are found through /proc");
        var data = Path.Combine(dir, "data");
        var program = Path.Combine(AppContext.BaseDirectory, "Salvo.Desktop");
        Assert.True(File.Exists(program), $"{program} is missing");
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--autoplay", "1-50", "--autoplay-processes", "2", "--data-dir", data })
        {
            psi.ArgumentList.Add(a);
        }
        using var parent = Process.Start(psi)!;
        _ = parent.StandardOutput.ReadToEndAsync();
        _ = parent.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(Until(
                () => Workers(data, parent.Id).Count == 2 && Directory.Exists(data) && Directory.EnumerateDirectories(data, "*.partial").Any(),
                TimeSpan.FromSeconds(60)), "the workers never got to play");
            var workers = Workers(data, parent.Id);

            Assert.Equal(0, kill(parent.Id, signal));
            Assert.True(parent.WaitForExit(TimeSpan.FromSeconds(10)), "the program outlived its signal");
            Assert.True(Until(() => Workers(data, parent.Id).Count == 0, TimeSpan.FromSeconds(2)),
                $"workers {string.Join(", ", Workers(data, parent.Id))} of {string.Join(", ", workers)} outlived the program");

            Assert.DoesNotContain(Directory.GetDirectories(data), d => !d.EndsWith(".partial", StringComparison.Ordinal));
        }
        finally
        {
            if (!parent.HasExited)
            {
                parent.Kill();
            }
            foreach (var pid in Workers(data, parent.Id))
            {
                kill(pid, SigKill);
            }
        }
    }

    /// <summary>Whether <paramref name="condition"/> holds within <paramref name="limit"/>, looked at every 20 ms.</summary>
    private static bool Until(Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                return false;
            }
            Thread.Sleep(20);
        }
        return true;
    }

    private const int SigKill = 9;
    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>The live processes other than <paramref name="parent"/> whose command line names <paramref name="data"/>.</summary>
    private static List<int> Workers(string data, int parent)
    {
        var found = new List<int>();
        foreach (var entry in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(entry), out var pid) || pid == parent)
            {
                continue;
            }
            try
            {
                // A zombie's command line reads empty.
                if (File.ReadAllText(Path.Combine(entry, "cmdline")).Split('\0').Contains(data))
                {
                    found.Add(pid);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // It ended while being read.
            }
        }
        return found;
    }

    [Fact]
    public void A_lost_run_counts_against_its_levels_rate_and_the_exit_code()
    {
        var levelFiles = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levelFiles);
        File.WriteAllText(GameSetup.LevelPath(2, levelFiles), LosingLevel);
        var output = new StringWriter();
        // The level folder holds only the losing level 2, so both runs are lost and the rate is 0
        // of 2.
        var plan = new AutoplayPlan([2], Seed: 1, Jitter: 1, Runs: 2) { LevelFolder = levelFiles };
        Assert.Equal(1, AutoplayMode.Run(plan, null, output, TextWriter.Null, CancellationToken.None));
        Assert.Contains("    2    0/2       0 %", output.ToString());
        Assert.Contains("total: 2 runs, 0 won (0 %); lowest 0 % at level 2;", output.ToString());
    }

    [Theory]
    [InlineData("--autoplay-jitter", "-1", "--autoplay-jitter expects a whole number from 0 to 100, got '-1'.")]
    [InlineData("--autoplay-jitter", "1.5", "--autoplay-jitter expects a whole number from 0 to 100, got '1.5'.")]
    [InlineData("--autoplay-runs", "0", "--autoplay-runs expects a whole number from 1 to 1000, got '0'.")]
    [InlineData("--autoplay-runs", "many", "--autoplay-runs expects a whole number from 1 to 1000, got 'many'.")]
    [InlineData("--autoplay-processes", "0", "--autoplay-processes expects a whole number from 1 to 256, got '0'.")]
    public void Bad_autoplay_values_are_refused_with_one_line_and_exit_2(string option, string value, string message)
    {
        // Comparing the whole of the error output, and not just a part, also shows that nothing
        // else is printed with the message.
        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run(["--autoplay", "1", option, value], TextWriter.Null, stderr));
        Assert.Equal($"salvo: {message}", stderr.ToString().Trim());
    }

    [Theory]
    [InlineData("--autoplay-jitter", "2")]
    [InlineData("--autoplay-runs", "20")]
    [InlineData("--autoplay-processes", "4")]
    public void Autoplay_settings_need_autoplay(string option, string value)
    {
        // The values are valid in themselves, so the refusal can only come from the missing
        // --autoplay.
        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run(["--headless", option, value], TextWriter.Null, stderr));
        Assert.Equal($"salvo: {option} sets how the autoplayer plays and needs --autoplay.", stderr.ToString().Trim());
    }

    [Theory]
    [InlineData("7", new[] { 7 })]
    [InlineData("3-9", new[] { 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData("1,12,27,50", new[] { 1, 12, 27, 50 })]
    [InlineData("49-50, 1", new[] { 49, 50, 1 })]
    [InlineData("5-5", new[] { 5 })]
    public void Level_lists_are_read(string text, int[] levels)
    {
        // Ranges include both ends, so "3-9" gives seven levels and "5-5" one. The order of the
        // text is kept, as in "49-50, 1", where a space after the comma is also accepted.
        Assert.True(CommandLineDefinition.TryParseLevels(text, out var read));
        Assert.Equal(levels, read);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("51")]
    [InlineData("9-3")]
    [InlineData("1-")]
    [InlineData("-5")]
    [InlineData("1,,2")]
    [InlineData("x")]
    [InlineData("1-50-2")]
    public void Bad_level_lists_are_refused_with_one_line_and_exit_2(string text)
    {
        // The cases cover the numbers just outside 1 to 50, a range that runs backwards, missing
        // ends, an empty entry and text that is no number. All share one message.
        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run(["--autoplay", text], TextWriter.Null, stderr));
        Assert.Contains("--autoplay expects levels from 1 to 50", stderr.ToString());
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("--autoplay", "1", "--level", "3")]
    [InlineData("--autoplay", "1", "--frames", "3")]
    [InlineData("--check-levels", "--input", "moves.txt")]
    [InlineData("--autoplay", "1", "--check-levels")]
    public void Modes_refuse_options_that_make_no_sense_with_them(params string[] args)
    {
        // Each option here is known and has a plausible value; it is the combination that is
        // refused.
        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run(args, TextWriter.Null, stderr));
        Assert.Contains("cannot be used", stderr.ToString());
    }
}
