/*
 * Checks how overlapping obstacles are found and how level faults are reported. The first theory
 * tests the pair check LevelFile.Overlap directly and through LevelFile.Validate. The seeded tests
 * then use a plain double loop over that same pair check as the reference for
 * ObstacleOverlaps.Find, including its list limit and its work budget. The remaining tests build
 * levels with known fault totals and read the shortened report from Validate or the single message
 * from TryLoad. Level wraps obstacles into zones, and CrowdedZone makes repeatable random
 * outlines.
 */
namespace Salvo.Game.Tests.LevelFiles;

/// <summary>
/// The check that a zone's obstacles do not overlap: it finds exactly the pairs that testing every pair
/// finds, and a file with millions of faults gets a short report with the count of the rest.
/// </summary>
public class OverlapCheckTests
{
    private const string Box = "ObstacleBox";
    private const string Circle = "ObstacleCircle";
    private const string Lozenge = "ObstacleLozenge";

    /// <summary>Obstacle b near obstacle a; <paramref name="overlap"/> when they overlap by more than a hair.</summary>
    [Theory]
    [InlineData(Box, 0, -3, 0, Box, 1.1f, -3, 0, false)] // side by side, touching
    [InlineData(Box, 0, -3, 0, Box, 0, -1.9f, 0, false)] // stacked, touching
    [InlineData(Box, 0, -3, 0, Box, 1.2f, -3, 0, false)] // apart
    [InlineData(Box, 0, -3, 0, Box, 1.0995f, -3, 0, false)] // overlapping by less than the hair
    [InlineData(Box, 0, -3, 0, Box, 1.0985f, -3, 0, true)] // overlapping by more than the hair
    [InlineData(Box, 0, -3, 0, Box, 1.3278f, -3, 45, false)] // a turned box's corner touching a face
    [InlineData(Box, 0, -3, 0, Box, 1.3f, -3, 45, true)] // the corner pushed in
    [InlineData(Box, 0, -3, 0, Circle, 1.1f, -3, 7.5f, false)] // a circle touching a face
    [InlineData(Box, 0, -3, 0, Circle, 1.11f, -3, 0, false)]
    [InlineData(Box, 0, -3, 0, Circle, 1.0f, -3, 0, true)]
    [InlineData(Circle, 0, -3, 0, Circle, 1.12f, -3, 0, false)]
    [InlineData(Circle, 0, -3, 0, Circle, 1.05f, -3, 0, true)]
    [InlineData(Circle, 0, -3, 0, Circle, 0, -3, 0, true)] // the same place
    [InlineData(Lozenge, 0, -3, 0, Lozenge, 1.1f, -3, 0, false)] // tip to tip
    [InlineData(Lozenge, 0, -3, 0, Lozenge, 1.0f, -3, 0, true)]
    [InlineData(Lozenge, 0, -3, 0, Lozenge, 0.55f, -3.7f, 0, false)] // face to face
    [InlineData(Lozenge, 0, -3, 0, Lozenge, 0.5f, -3.7f, 0, true)]
    [InlineData(Lozenge, 0, -3, 0, Box, 0, -1.75f, 0, false)] // a tip on a box
    [InlineData(Lozenge, 0, -3, 0, Box, 0, -1.8f, 0, true)]
    public void Touching_obstacles_pass_and_overlapping_ones_in_one_zone_are_a_fault(
        string shapeA, float xA, float yA, float turnA, string shapeB, float xB, float yB, float turnB, bool overlap)
    {
        // The rows sit close to both sides of the limit. Box faces touch at a centre distance of
        // 1.1, so 1.0995 is 0.0005 deep and passes, while 1.0985 is 0.0015 deep and is a fault. A
        // box turned by 45 degrees reaches 0.55 × √2 ≈ 0.7778 to its corner, and 0.55 more gives
        // the touching distance 1.3278.
        var a = new ObstacleData { Shape = shapeA, X = xA, Y = yA, Turn = turnA, Hp = 1 };
        var b = new ObstacleData { Shape = shapeB, X = xB, Y = yB, Turn = turnB, Hp = 1 };
        Assert.Equal(overlap, LevelFile.Overlap(LevelFile.Outline(a), LevelFile.Outline(b)));

        // One hit point each and a valid salvo keep other faults out, so the result is either
        // empty or exactly the overlap line. The line numbers zones and obstacles from 1.
        var oneZone = Level(new[] { a, b });
        Assert.Equal(overlap ? new[] { "zone 1: obstacles 1 and 2 overlap" } : Array.Empty<string>(), LevelFile.Validate(oneZone));

        // The same two obstacles in separate zones give no fault even where they overlap, because
        // obstacles are compared within their own zone.
        var twoZones = Level(new[] { a }, new[] { b });
        Assert.Empty(LevelFile.Validate(twoZones));
    }

    /// <summary>A crowded zone with copies, near neighbours and skipped obstacles, compared with a test of every pair.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_zone_check_finds_the_pairs_a_test_of_every_pair_finds_in_the_same_order(int seed)
    {
        // The seed fixes the layout, so a failing row can be run again with the same obstacles.
        var outlines = CrowdedZone(seed, 400);
        var everyPair = new List<(int, int)>();
        for (var i = 0; i < outlines.Length; i++)
        {
            // Starting j at i + 1 takes each pair once, with the lower index first and in rising
            // order. The list comparison below relies on this order.
            for (var j = i + 1; j < outlines.Length; j++)
            {
                if (outlines[i] is not null && outlines[j] is not null && LevelFile.Overlap(outlines[i]!, outlines[j]!))
                {
                    everyPair.Add((i, j));
                }
            }
        }
        // 400 outlines make at most 79,800 pairs, so the upper limit is about a quarter of them.
        // If a change to CrowdedZone leaves this range, the comparison would prove little.
        Assert.InRange(everyPair.Count, 200, 20_000); // a fixture with overlaps of every kind, but not all of them

        // The budget is passed by reference, so it is filled again before the next search;
        // otherwise that search could start with what this one left.
        var budget = ObstacleOverlaps.Budget;
        var all = ObstacleOverlaps.Find(outlines, int.MaxValue, ref budget);
        Assert.True(all.Exact);
        Assert.Equal(everyPair.Count, all.Count);
        Assert.Equal(everyPair, all.First);

        budget = ObstacleOverlaps.Budget;
        var few = ObstacleOverlaps.Find(outlines, 7, ref budget);
        // A limit of 7 shortens the list but not the count, which must still cover all the pairs.
        Assert.Equal(everyPair.Count, few.Count);
        Assert.Equal(everyPair.Take(7), few.First);
    }

    [Fact]
    public void When_the_work_runs_out_the_count_is_a_lower_bound_of_real_overlaps()
    {
        var outlines = CrowdedZone(1, 400);
        var budget = ObstacleOverlaps.Budget;
        var all = ObstacleOverlaps.Find(outlines, int.MaxValue, ref budget);
        // 2,000 is too little work for this zone, so the search stops early and must say so
        // through Exact.
        budget = 2_000;
        var found = ObstacleOverlaps.Find(outlines, int.MaxValue, ref budget);
        Assert.False(found.Exact);
        // The upper limit is one below the full count: an early stop has to miss at least one
        // pair, yet it must still find something.
        Assert.InRange(found.Count, 1, all.Count - 1);
        Assert.Equal(found.Count, found.First.Count);
        // Each pair is tested again directly, so a search that stops early may miss overlaps but
        // may not invent them.
        Assert.All(found.First, p => Assert.True(LevelFile.Overlap(outlines[p.A]!, outlines[p.B]!)));
    }

    /// <summary>
    /// 3000 obstacles that all overlap make 3000 × 2999 / 2 = 4,498,500 pairs, and ten listed lines
    /// leave 4,498,490. Without hit points there are 3000 more faults, so 4,501,490 remain. Eleven
    /// negative salvos leave one, which also checks the singular "fault".
    /// </summary>
    public static TheoryData<string, string, string> ManyFaults => new()
    {
        { "3000 boxes in one place", "zone 1: obstacles 1 and 2 overlap", "… and 4,498,490 more faults" },
        { "3000 circles a hair apart", "zone 1: obstacles 1 and 2 overlap", "… and 4,498,490 more faults" },
        { "3000 boxes in one place without hit points", "zone 1, obstacle 1: hit points are 0; they must be 1 or more", "… and 4,501,490 more faults" },
        { "11 negative salvos", "salvo 1 is -1; a salvo size cannot be negative", "… and 1 more fault" },
    };

    [Theory]
    [MemberData(nameof(ManyFaults))]
    public void A_level_with_many_faults_lists_the_first_ten_then_counts_the_rest(string what, string firstLine, string lastLine)
    {
        // The circles run from -0.45 to about 0.45, so even the first and the last are only 0.9
        // apart and every pair overlaps. The last arm serves the salvo row; its obstacle keeps the
        // default shape and hit points, which must add no fault if the total is to be 11.
        var level = what switch
        {
            "3000 boxes in one place" => Level(Enumerable.Range(0, 3000).Select(_ => new ObstacleData { Shape = Box, X = 0, Y = -3, Hp = 2 })),
            "3000 circles a hair apart" => Level(Enumerable.Range(0, 3000).Select(k => new ObstacleData { Shape = Circle, X = -0.45f + k * 0.0003f, Y = -3, Hp = 2 })),
            "3000 boxes in one place without hit points" => Level(Enumerable.Range(0, 3000).Select(_ => new ObstacleData { Shape = Box, X = 0, Y = -3, Hp = 0 })),
            _ => new LevelData { Salvos = Enumerable.Repeat(-1, 11).Append(5).ToList(), Zones = { new ZoneData { Obstacles = { new ObstacleData { Y = -3 } } } } },
        };
        var faults = LevelFile.Validate(level);

        // One line more than the listed faults, because the closing count takes a line of its own.
        Assert.Equal(LevelFaults.Listed + 1, faults.Count);
        Assert.Equal(firstLine, faults[0]);
        Assert.Equal(lastLine, faults[^1]);
        Assert.True(faults.TotalIsExact);
        // The third word of the closing line is the number of unlisted faults. Adding the listed
        // ones must give Total, so the text and the property cannot drift apart.
        Assert.Equal(LevelFaults.Listed + long.Parse(lastLine.Split(' ')[2], System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture), faults.Total);
    }

    [Fact]
    public void The_ten_listed_faults_run_on_from_one_zone_into_the_next()
    {
        // Four obstacles in one place make 6 pairs, so two zones make 12 faults. Zone 1 uses six
        // of the ten lines, zone 2 gets four, and two are left for the count.
        static IEnumerable<ObstacleData> FourInOnePlace() => Enumerable.Range(0, 4).Select(_ => new ObstacleData { Shape = Lozenge, X = 1, Y = -5, Hp = 1 });
        Assert.Equal(new[]
        {
            "zone 1: obstacles 1 and 2 overlap",
            "zone 1: obstacles 1 and 3 overlap",
            "zone 1: obstacles 1 and 4 overlap",
            "zone 1: obstacles 2 and 3 overlap",
            "zone 1: obstacles 2 and 4 overlap",
            "zone 1: obstacles 3 and 4 overlap",
            "zone 2: obstacles 1 and 2 overlap",
            "zone 2: obstacles 1 and 3 overlap",
            "zone 2: obstacles 1 and 4 overlap",
            "zone 2: obstacles 2 and 3 overlap",
            "… and 2 more faults",
        }, LevelFile.Validate(Level(FourInOnePlace(), FourInOnePlace())));
    }

    [Fact]
    public void A_file_with_thousands_of_overlapping_obstacles_gives_one_short_message()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("salvo-overlaps-").FullName, "level07.json");
        try
        {
            var obstacle = """{ "shape": "ObstacleBox", "x": 0, "y": -3, "hp": 2 }""";
            // With two dollar signs, single braces are plain JSON text and double braces hold the
            // inserted value.
            File.WriteAllText(path, $$"""{ "salvos": [5], "zones": [ { "obstacles": [ {{string.Join(", ", Enumerable.Repeat(obstacle, 3000))}} ] } ] }""");

            Assert.False(LevelFile.TryLoad(path, out _, out var error));
            Assert.StartsWith($"Level file {path}: zone 1: obstacles 1 and 2 overlap; zone 1: obstacles 1 and 3 overlap; ", error);
            // The ten listed pairs all start with obstacle 1, so the last of them is 1 and 11.
            Assert.EndsWith("; zone 1: obstacles 1 and 11 overlap; … and 4,498,490 more faults.", error);
            // The path is part of the message and differs between machines, so its length is added
            // to the limit of 500.
            Assert.InRange(error!.Length, 1, 500 + path.Length);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    /// <summary>
    /// Each argument becomes one zone, so an array of obstacles passed alone is a single zone and
    /// not one zone per obstacle. The salvo of 5 is valid and adds no fault.
    /// </summary>
    private static LevelData Level(params IEnumerable<ObstacleData>[] zones)
    {
        var level = new LevelData { Salvos = { 5 } };
        foreach (var obstacles in zones)
        {
            level.Zones.Add(new ZoneData { Obstacles = obstacles.ToList() });
        }
        return level;
    }

    /// <summary>
    /// Outlines of <paramref name="count"/> obstacles of all shapes and turns within the field: some copies of
    /// an earlier one, some placed at about touching distance from an earlier one, some left out (null).
    /// </summary>
    private static Vector2[]?[] CrowdedZone(int seed, int count)
    {
        var random = new Random(seed);
        string[] shapes = { Box, Circle, Lozenge };
        var placed = new List<ObstacleData>();
        var outlines = new Vector2[]?[count];
        for (var i = 0; i < count; i++)
        {
            // One roll picks the kind: below 0.1 a copy, from 0.1 to 0.6 a near neighbour,
            // otherwise a free place. While nothing is placed yet, every roll leads to a free
            // place, since there is nothing to copy or stand near.
            var roll = random.NextDouble();
            ObstacleData o;
            if (placed.Count > 0 && roll < 0.1)
            {
                o = placed[random.Next(placed.Count)];
            }
            else
            {
                o = new ObstacleData { Shape = shapes[random.Next(3)], Turn = random.Next(4) == 0 ? random.Next(360) : 45 * random.Next(2), Hp = 1 };
                if (placed.Count > 0 && roll < 0.6)
                {
                    var near = placed[random.Next(placed.Count)];
                    var angle = random.NextDouble() * Math.PI * 2;
                    // Distances run from 0.8 to 1.6, on both sides of the 1.1 at which two
                    // unturned boxes touch, so near neighbours give overlaps as well as close
                    // misses.
                    var distance = 0.8 + random.NextDouble() * 0.8;
                    o.X = near.X + (float)(Math.Cos(angle) * distance);
                    o.Y = near.Y + (float)(Math.Sin(angle) * distance);
                }
                else
                {
                    o.X = (float)(random.NextDouble() * 7.6 - 3.8);
                    o.Y = (float)(random.NextDouble() * 10.6 - 8.3);
                }
            }
            var outline = LevelFile.Outline(o);
            LevelFile.Bounds(outline, out var min, out var max);
            // Indexes 39, 79 and so on are left out on purpose, and so is any outline that reaches
            // beyond the field. The slot stays null and keeps its index, and the obstacle is not
            // added to placed, so no later one copies it.
            if (i % 40 == 39 || min.X < -LevelFile.FieldHalfWidth || max.X > LevelFile.FieldHalfWidth || min.Y < LevelFile.FieldBottom || max.Y > LevelFile.FieldTop)
            {
                continue; // left out, as the level check leaves out obstacles it has already refused
            }
            placed.Add(o);
            outlines[i] = outline;
        }
        return outlines;
    }
}
