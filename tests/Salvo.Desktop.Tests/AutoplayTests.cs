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

    private readonly string dir = Directory.CreateTempSubdirectory("salvo-autoplay-test-").FullName;
    private readonly List<string> elsewhere = new();

    public void Dispose()
    {
        foreach (var d in elsewhere.Append(dir))
        {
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
        var r = Autoplayer.PlayLevel(level, Autoplayer.DefaultSeed);
        Assert.True(r.Won, $"level {level} was lost after {r.Turns} turns{r.Note}");
        Assert.Equal(level, r.Level);
        Assert.True(r.Turns >= 1);
        Assert.True(r.BallsFired >= 5 * r.Turns, "every turn fires a salvo of at least five balls");
    }

    [Fact]
    public void Same_seed_same_level_same_result()
    {
        var a = Autoplayer.PlayLevel(20, 7);
        var b = Autoplayer.PlayLevel(20, 7);
        Assert.Equal((a.Won, a.Turns, a.BallsFired, a.GameSeconds, a.Margin), (b.Won, b.Turns, b.BallsFired, b.GameSeconds, b.Margin));
    }

    [Fact]
    public void The_mode_prints_a_row_per_level_and_a_total_and_exits_0_when_all_are_won()
    {
        var output = new StringWriter();
        var code = Launcher.Run(["--autoplay", "2,1", "--headless", "--seed", "4"], output, TextWriter.Null);
        Assert.Equal(0, code);
        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal("Autoplay of 2 level(s), seed 4.", lines[0]);
        Assert.Equal(AutoplayMode.Header, lines[1]);
        Assert.Matches(@"^\s+2  won\s+\d+\s+\d+\s+[\d.]+\s+[\d.]+\s+[\d.]+$", lines[2]);
        Assert.Matches(@"^\s+1  won\s", lines[3]);
        Assert.StartsWith("total: 2 won, 0 lost;", lines[4]);
        Assert.Equal(5, lines.Length);
    }

    /// <summary>
    /// Level 1 is the game's own (won), level 2 the losing fixture. With a data folder, each level plays in
    /// DIR/level-NN, emptied first (a file left by an earlier run is gone); without one, in a temporary folder.
    /// A won level's folder is removed; a lost one's is kept, named in its row, and its log names the seed the
    /// runtime was built with.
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
                Directory.CreateDirectory(stale);
                File.WriteAllText(Path.Combine(stale, "stale.txt"), "left by an earlier run");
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
        var data = Path.Combine(dir, "data");
        var stale = Path.Combine(data, "level-01");
        Directory.CreateDirectory(stale);
        File.WriteAllText(Path.Combine(stale, "stale.txt"), "left by an earlier run");
        Assert.Equal(0, Launcher.Run(["--autoplay", "1", "--data-dir", data], TextWriter.Null, TextWriter.Null));
        // Level 1 played in DIR/level-01 (emptied, then removed after the win).
        Assert.False(Directory.Exists(stale));
        Assert.True(Directory.Exists(data));
    }

    [Theory]
    [InlineData("7", new[] { 7 })]
    [InlineData("3-9", new[] { 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData("1,12,27,50", new[] { 1, 12, 27, 50 })]
    [InlineData("49-50, 1", new[] { 49, 50, 1 })]
    [InlineData("5-5", new[] { 5 })]
    public void Level_lists_are_read(string text, int[] levels)
    {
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
        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run(args, TextWriter.Null, stderr));
        Assert.Contains("cannot be used", stderr.ToString());
    }
}
