using Salvo.Desktop.Hosting;

namespace Salvo.Desktop.Tests;

/// <summary>The autoplayer wins levels across the range through the real input path, and does so the same way every time.</summary>
public class AutoplayTests
{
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
