using Salvo.Desktop.Hosting;
using Salvo.Game;
using Salvo.Headless;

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
        File.WriteAllText(GameSetup.LevelPath(9, dir), """{ "salvos": [4, 0], "zones": [ { "obstacles": [ { "shape": "ObstacleBox", "x": 0, "y": -3, "hp": 0 } ] } ] }""");

        var output = new StringWriter();
        Assert.Equal(1, Launcher.Run(["--check-levels", dir], output, TextWriter.Null));
        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(new[]
        {
            "level04.json: the file is missing",
            "level09.json: the last salvo size is 0, which would end a turn in every frame",
            "level09.json: zone 1, obstacle 1: hit points are 0; they must be 1 or more",
            $"2 of 50 level files in {dir} have faults.",
        }, lines);
    }
}
