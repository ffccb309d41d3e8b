/*
 * Runs the launcher's --check-levels mode in process and compares its exit code and printed report
 * with exact text. The first test checks the game's own level folder. The other two fill a
 * temporary folder with copies of the 50 good files, spoil some of them and pass that folder on
 * the command line, so that only the planted faults can show up in the report.
 */
using Salvo.Desktop.Hosting;
using Salvo.Game;

namespace Salvo.Desktop.Tests;

/// <summary>--check-levels: one line per fault, a summary, and the exit code.</summary>
public sealed class LevelCheckTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("salvo-check-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_games_own_levels_are_all_good()
    {
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--check-levels"], output, TextWriter.Null));
        Assert.Equal($"All 50 level files in {GameSetup.LevelFolder} are good.", output.ToString().Trim());
    }

    [Fact]
    public void Each_fault_gets_a_line_and_the_run_exits_1()
    {
        for (var i = 1; i <= 50; i++)
        {
            File.Copy(GameSetup.LevelPath(i), GameSetup.LevelPath(i, dir));
        }
        File.Delete(GameSetup.LevelPath(4, dir));
        // Plants two faults in one file, a last salvo of 0 and an obstacle with 0 hit points. The
        // report then has three fault lines, yet the summary counts two files.
        File.WriteAllText(GameSetup.LevelPath(9, dir), """{ "salvos": [4, 0], "zones": [ { "obstacles": [ { "shape": "ObstacleBox", "x": 0, "y": -3, "hp": 0 } ] } ] }""");

        var output = new StringWriter();
        Assert.Equal(1, Launcher.Run(["--check-levels", dir], output, TextWriter.Null));
        // Cuts off a trailing carriage return, so the comparison holds whichever line ending the
        // writer uses.
        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(new[]
        {
            "level04.json: the file is missing",
            "level09.json: the last salvo size is 0, which would end a turn in every frame",
            "level09.json: zone 1, obstacle 1: hit points are 0; they must be 1 or more",
            $"2 of 50 level files in {dir} have faults.",
        }, lines);
    }

    [Fact]
    public void A_file_with_millions_of_overlaps_gets_ten_lines_and_the_count_of_the_rest()
    {
        for (var i = 1; i <= 50; i++)
        {
            File.Copy(GameSetup.LevelPath(i), GameSetup.LevelPath(i, dir));
        }
        var obstacle = """{ "shape": "ObstacleCircle", "x": 0, "y": -3, "hp": 2 }""";
        File.WriteAllText(GameSetup.LevelPath(7, dir), $$"""{ "salvos": [5], "zones": [ { "obstacles": [ {{string.Join(", ", Enumerable.Repeat(obstacle, 3000))}} ] } ] }""");

        var output = new StringWriter();
        Assert.Equal(1, Launcher.Run(["--check-levels", dir], output, TextWriter.Null));
        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // 3000 obstacles on one spot make 3000 * 2999 / 2 = 4,498,500 overlapping pairs. Ten are
        // listed, obstacle 1 with 2 to 11, which leaves 4,498,490 for the count.
        Assert.Equal(
            Enumerable.Range(2, 10).Select(j => $"level07.json: zone 1: obstacles 1 and {j} overlap")
                .Append("level07.json: … and 4,498,490 more faults")
                .Append($"1 of 50 level files in {dir} have faults."),
            lines);
    }
}
