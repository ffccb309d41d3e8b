/*
 * Checks the committed level files as a set, without starting a game. Two tests go back to the
 * files, for their faults and their raw text, and the other two measure the loaded levels in All.
 * Where faults are gathered in a list, the final Assert.Empty reports them together instead of
 * stopping at the first.
 */
namespace Salvo.Game.Tests.LevelFiles;

/// <summary>The fifty committed level files: all valid, all different, laid out so balls pass, and growing harder.</summary>
public class LevelSetTests
{
    /// <summary>
    /// Index 0 holds level 1, so messages add 1. Load throws on a faulty file, so the array only
    /// ever holds levels that passed its checks.
    /// </summary>
    private static readonly LevelData[] All = Enumerable.Range(1, 50).Select(i => LevelFile.Load(GameSetup.LevelPath(i))).ToArray();

    [Fact]
    public void Every_level_file_validates()
    {
        // Check returns the faults instead of throwing, so one run lists those of all fifty files.
        var faults = Enumerable.Range(1, 50).SelectMany(i => LevelFile.Check(GameSetup.LevelPath(i), out _).Select(f => $"level {i}: {f}")).ToList();
        Assert.Empty(faults);
    }

    /// <summary>
    /// Compares the text of the files, not the parsed levels, so it catches a file copied under
    /// another number.
    /// </summary>
    [Fact]
    public void No_two_levels_are_alike()
    {
        var texts = Enumerable.Range(1, 50).Select(i => File.ReadAllText(GameSetup.LevelPath(i))).ToList();
        Assert.Equal(50, texts.Distinct().Count());
    }

    /// <summary>
    /// Works on outlines, so shape and turn count, not just centres. A box reaching 0.55 to each
    /// side may stand at most at x = 3.5, since 3.5 + 0.55 = 4.05.
    /// </summary>
    [Fact]
    public void Obstacles_leave_room_for_a_ball_by_the_walls_and_between_them()
    {
        var tight = new List<string>();
        for (var l = 0; l < All.Length; l++)
        {
            for (var z = 0; z < All[l].Zones.Count; z++)
            {
                var outlines = All[l].Zones[z].Obstacles.Select(LevelFile.Outline).ToList();
                for (var i = 0; i < outlines.Count; i++)
                {
                    LevelFile.Bounds(outlines[i], out var min, out var max);
                    if (min.X < -4.05f || max.X > 4.05f)
                    {
                        tight.Add($"level {l + 1} zone {z + 1} obstacle {i + 1} is near a wall");
                    }
                    // Starting at i + 1 compares each pair once and never an obstacle with itself.
                    for (var j = i + 1; j < outlines.Count; j++)
                    {
                        if (LevelFile.Gap(outlines[i], outlines[j]) < 0.45f)
                        {
                            tight.Add($"level {l + 1} zone {z + 1} obstacles {i + 1} and {j + 1} are too close");
                        }
                    }
                }
            }
        }
        Assert.Empty(tight);
    }

    [Fact]
    public void Levels_start_gentle_and_grow_harder()
    {
        Assert.Single(All[0].Zones);
        Assert.InRange(All[0].Zones[0].Obstacles.Count, 1, 5);
        Assert.True(All[0].Zones[0].Obstacles.All(o => o.Hp <= 3));

        // Averages one value per level, so a level with many obstacles weighs no more than one
        // with few. The groups are levels 1 to 10 and 41 to 50; single levels may dip as long as
        // the averages grow.
        static double Mean(IEnumerable<LevelData> levels, Func<LevelData, double> f) => levels.Average(f);
        var first = All.Take(10).ToArray();
        var last = All.Skip(40).ToArray();
        Assert.True(Mean(last, l => l.Zones.Count) > Mean(first, l => l.Zones.Count) + 1.5);
        Assert.True(Mean(last, l => l.Salvos.Max()) > Mean(first, l => l.Salvos.Max()) + 4);
        Assert.True(Mean(last, l => l.Zones.SelectMany(z => z.Obstacles).Average(o => o.Hp)) > 3 * Mean(first, l => l.Zones.SelectMany(z => z.Obstacles).Average(o => o.Hp)));
        Assert.True(last.All(l => l.Zones.SelectMany(z => z.Obstacles).Select(o => o.Shape).Distinct().Count() == 3), "late levels mix all three shapes");
    }
}
