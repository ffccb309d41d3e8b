using System.Globalization;

namespace Salvo.Game;

/// <summary>A generated level and a one-line description of it.</summary>
public sealed record LevelPlan(LevelData Level, string Summary);

/// <summary>
/// The rules the fifty levels are made by. Every level draws from its own random stream
/// (<see cref="Seed"/> and the level number), so changing one level's rules leaves the others alone.
///
/// Difficulty d runs from 0 at level 1 to 1 at level 50 (t = (level - 1) / 49); a breather plays at d = 0.6·t.
/// - Zones: one for levels 1 and 2, two up to level 6, then 2 + 3.5·t (at most 5); a breather has one fewer.
/// - Salvos: the first is 5 + 6·d balls, then one more each turn for 1 + 5·d turns; the last stays.
/// - Hit points: about 1 + 8·d per obstacle, times the pattern's weight for that obstacle, ±20 %.
/// - Height: a zone's top row starts at y = -3 + 1.8·d (nearer the lose line, so fewer turns to spare).
/// - Patterns unlock as the levels go on (rows, rings, scatter, columns, diagonals, chevrons, shelves with
///   a gap by the wall that a bank shot gets through, grids, diamonds); a zone never repeats the pattern of
///   the zone before it; from d = 0.45 on, a zone may add a low row below its pattern where there is room.
/// - Shapes: boxes from level 1, circles from level 2, lozenges from level 5, turned shapes from level 8.
/// - Every obstacle keeps <see cref="WallMargin"/> from the walls and <see cref="MinGap"/> from every other
///   obstacle, so a ball always gets through; an obstacle that would break this is left out.
/// Level 1 is the teaching level: one zone of four easy obstacles straight under the gun; level 50, the
/// finale, opens with a diamond.
/// </summary>
public static class LevelRules
{
    public const int Seed = 4021;
    public const int LevelCount = 50;

    /// <summary>Levels that play easier than their neighbours.</summary>
    public static readonly int[] Breathers = { 9, 17, 25, 34, 42 };

    public const float WallMargin = 0.5f;
    public const float MinGap = 0.5f;
    public const float Lowest = -8f;
    public const float Highest = 1.5f;

    private const string Box = "ObstacleBox";
    private const string Circle = "ObstacleCircle";
    private const string Lozenge = "ObstacleLozenge";

    private delegate void Pattern(Context c, float top);

    private static readonly (string Name, int From, Pattern Make)[] Patterns =
    {
        ("row", 1, Row),
        ("ring", 2, Ring),
        ("scatter", 3, Scatter),
        ("columns", 4, Columns),
        ("diagonal", 5, Diagonal),
        ("chevron", 7, Chevron),
        ("shelf", 10, Shelf),
        ("grid", 12, Grid),
        ("diamond", 15, Diamond),
    };

    /// <summary>Level <paramref name="level"/> as the rules make it, then tuned by the measured <see cref="LevelTuning"/>.</summary>
    public static LevelPlan Make(int level) => LevelTuning.Apply(level, Generate(level));

    private static LevelPlan Generate(int level)
    {
        var rng = Stream(Seed + level * 7919);
        var t = (level - 1) / (float)(LevelCount - 1);
        var breather = Array.IndexOf(Breathers, level) >= 0;
        var d = breather ? t * 0.6f : t;

        var zoneCount = level <= 2 ? 1 : level <= 6 ? 2 : ZoneCount(t);
        if (breather)
        {
            zoneCount = Math.Max(1, zoneCount - 1);
        }
        var first = FirstSalvo(d);
        var steps = SalvoSteps(d);
        var salvos = new List<int>();
        for (var i = 0; i <= steps; i++)
        {
            salvos.Add(first + i);
        }

        var data = new LevelData { Salvos = salvos };
        var names = new List<string>();
        if (level == 1)
        {
            data.Salvos = new List<int> { 5 };
            data.Zones.Add(new ZoneData
            {
                Wait = new float[] { 0, 2 },
                Obstacles =
                {
                    new ObstacleData { Shape = Box, X = -2, Y = -3, Hp = 1 },
                    new ObstacleData { Shape = Box, X = 0, Y = -3, Hp = 2 },
                    new ObstacleData { Shape = Box, X = 2, Y = -3, Hp = 1 },
                    new ObstacleData { Shape = Box, X = 0, Y = -5.5f, Hp = 2 },
                },
            });
            return new LevelPlan(data, "teaching row, 1 zone");
        }

        var previous = -1;
        for (var z = 0; z < zoneCount; z++)
        {
            // The newest pattern is favoured in the level that unlocks it, so each one is shown off once.
            // The finale opens with the densest pattern.
            var favour = z == 0 && (Patterns[Unlocked(level) - 1].From == level || level == LevelCount);
            var zone = MakeZone(rng, level, d, ref previous, favour, null, out var name);
            names.Add(name);
            zone.Wait = z == 0 ? new float[] { 0, 2 } : new float[] { 40 + 8 * z, 0 };
            data.Zones.Add(zone);
        }
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"{zoneCount} zone(s) [{string.Join(", ", names)}]{(breather ? ", breather" : "")}");
        return new LevelPlan(data, summary);
    }

    /// <summary>
    /// A random stream of its own for making a level or zone: what a level holds follows from its seed alone, never
    /// from the run that plays it, so every player and every run gets the same level.
    /// </summary>
    public static Random Stream(int seed)
    {
#pragma warning disable RS0030 // the level's own stream, not the run's: see above
        return new Random(seed);
#pragma warning restore RS0030
    }

    /// <summary>Zones of a level from 7 on at <paramref name="t"/> (0 at level 1, 1 at level 50): 2 + 3.5·t, at most 5.</summary>
    public static int ZoneCount(float t) => Math.Min(5, 2 + (int)(t * 3.5f));

    /// <summary>Balls of a level's first salvo at difficulty <paramref name="d"/>: 5 + 6·d.</summary>
    public static int FirstSalvo(float d) => 5 + (int)MathF.Round(d * 6);

    /// <summary>Turns over which a level's salvo grows by a ball at difficulty <paramref name="d"/>: 1 + 5·d; the last stays.</summary>
    public static int SalvoSteps(float d) => 1 + (int)MathF.Round(d * 5);

    /// <summary>How many of the patterns level <paramref name="level"/> has unlocked.</summary>
    private static int Unlocked(int level)
    {
        var open = 0;
        while (open < Patterns.Length && Patterns[open].From <= level)
        {
            open++;
        }
        return open;
    }

    /// <summary>
    /// One zone by the rules of level <paramref name="level"/> (which patterns, shapes and turns it has unlocked) at
    /// difficulty <paramref name="d"/> (its height, rows and, unless <paramref name="hitPoints"/> sets the base, its hit
    /// points), drawn from <paramref name="rng"/>. Its pattern is never <paramref name="previous"/>'s, which it then
    /// becomes; with <paramref name="favour"/> it is the newest pattern the level has. <paramref name="name"/> describes it.
    /// </summary>
    public static ZoneData MakeZone(Random rng, int level, float d, ref int previous, bool favour, float? hitPoints, out string name)
    {
        var c = new Context(rng, level, d) { HpBaseOverride = hitPoints };
        var open = Unlocked(level);
        int pick;
        do
        {
            pick = favour ? open - 1 : rng.Next(open);
        }
        while (pick == previous && open > 1);
        previous = pick;
        var top = -3f + 1.8f * MathF.Min(d, 1f) + (float)(rng.NextDouble() * 0.6 - 0.3);
        Patterns[pick].Make(c, top);
        name = Patterns[pick].Name;
        if (d >= 0.45f && c.LowestY > Lowest + 1.2f && rng.NextDouble() < 0.7)
        {
            // A low row fits under any pattern; it is one row, as a second one would not fit.
            c.Weight = 0.8f;
            c.Rows = 1;
            Row(c, c.LowestY - 0.8f);
            name += "+row";
        }
        if (c.Left > 0)
        {
            name = $"{name} ({c.Left} left out)";
        }
        return new ZoneData { Obstacles = c.Obstacles };
    }

    /// <summary>The zone being made: its obstacles, and the shapes and hit points the level allows.</summary>
    private sealed class Context
    {
        private readonly List<Vector2[]> outlines = new();

        public Context(Random rng, int level, float d)
        {
            Rng = rng;
            Level = level;
            D = d;
        }

        public Random Rng { get; }
        public int Level { get; }
        public float D { get; }
        public float Weight { get; set; } = 1f;

        /// <summary>Rows a row pattern may lay (null: by difficulty).</summary>
        public int? Rows { get; set; }
        public List<ObstacleData> Obstacles { get; } = new();
        public float LowestY { get; private set; } = 0f;

        /// <summary>Obstacles a pattern asked for that did not fit.</summary>
        public int Left { get; private set; }

        /// <summary>The base of the hit points when it is not the rules' own (see <see cref="HpBase"/>).</summary>
        public float? HpBaseOverride { get; init; }

        public float HpBase => HpBaseOverride ?? 1f + 8f * D;

        /// <summary>The shape wanted, or a box when the level has not unlocked it yet.</summary>
        public string Shape(string wanted) => wanted switch
        {
            Circle when Level < 2 => Box,
            Lozenge when Level < 5 => Box,
            _ => wanted,
        };

        public string AnyShape()
        {
            var n = Level < 2 ? 1 : Level < 5 ? 2 : 3;
            return Rng.Next(n) switch { 0 => Box, 1 => Circle, _ => Lozenge };
        }

        public float Turn(float wanted) => Level < 8 ? 0 : wanted;

        /// <summary>Adds an obstacle if it fits: inside the field with the wall margin, and clear of the others.</summary>
        public bool Add(string shape, float x, float y, float turn, float weight, bool counted = true)
        {
            var o = new ObstacleData
            {
                Shape = Shape(shape),
                X = MathF.Round(x * 100) / 100,
                Y = MathF.Round(y * 100) / 100,
                Turn = MathF.Round(TurnFor(shape, turn)),
                Hp = Math.Max(1, (int)MathF.Round(HpBase * weight * Weight * (0.8f + 0.4f * (float)Rng.NextDouble()))),
            };
            var outline = LevelFile.Outline(o);
            LevelFile.Bounds(outline, out var min, out var max);
            var half = LevelFile.FieldHalfWidth - WallMargin;
            if (min.X < -half || max.X > half || o.Y < Lowest || o.Y > Highest)
            {
                Left += counted ? 1 : 0;
                return false;
            }
            foreach (var other in outlines)
            {
                if (LevelFile.Gap(outline, other) < MinGap - 0.001f)
                {
                    Left += counted ? 1 : 0;
                    return false;
                }
            }
            outlines.Add(outline);
            Obstacles.Add(o);
            LowestY = MathF.Min(LowestY, min.Y);
            return true;
        }

        private float TurnFor(string shape, float turn) => Shape(shape) == Circle ? 0 : Turn(turn);

        public float Range(float a, float b) => a + (b - a) * (float)Rng.NextDouble();

        public bool Chance(double p) => Rng.NextDouble() < p;
    }

    /// <summary>A row across the field, sometimes with one place left open.</summary>
    private static void Row(Context c, float top)
    {
        var n = c.Level < 3 ? 3 : 4 + c.Rng.Next(2);
        var open = c.Chance(0.4) ? c.Rng.Next(n) : -1;
        var shape = c.Level < 4 ? Box : c.AnyShape();
        var rows = c.Rows ?? (c.D > 0.3f ? 2 : 1);
        for (var r = 0; r < rows; r++)
        {
            var shift = r % 2 == 1 ? 0.8f : 0f;
            for (var i = 0; i < n; i++)
            {
                if (i == open && r == 0)
                {
                    continue;
                }
                var x = -3.3f + 6.6f * i / (n - 1) + shift;
                c.Add(shape, x, top - r * 2.2f, 0, r == 0 ? 1f : 1.3f);
            }
        }
    }

    /// <summary>A ring of obstacles round a tougher one in the middle.</summary>
    private static void Ring(Context c, float top)
    {
        var shape = c.Shape(c.Chance(0.5) ? Circle : Lozenge);
        // Upright boxes need a wider ring than round or turned shapes to keep the gaps open.
        var boxes = shape == Box;
        var radius = boxes ? 2.35f : c.Range(1.9f, 2.3f);
        var cy = top - radius;
        var cx = c.Range(-0.6f, 0.6f);
        var k = boxes ? 6 : 6 + c.Rng.Next(2);
        var start = c.Range(0, MathF.PI);
        for (var i = 0; i < k; i++)
        {
            var a = start + i * 2 * MathF.PI / k;
            c.Add(shape, cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a), a * MathUtilDeg - 90, 0.9f);
        }
        c.Add(c.Shape(Box), cx, cy, 45, 2.0f);
    }

    /// <summary>A loose handful of mixed shapes.</summary>
    private static void Scatter(Context c, float top)
    {
        var want = 5 + (int)(c.D * 5);
        var placed = 0;
        for (var tries = 0; tries < 200 && placed < want; tries++)
        {
            if (c.Add(c.AnyShape(), c.Range(-3.4f, 3.4f), c.Range(top - 4.5f, top), c.Range(0, 90), 1f, counted: false))
            {
                placed++;
            }
        }
    }

    /// <summary>Two or three columns of stacked obstacles.</summary>
    private static void Columns(Context c, float top)
    {
        var three = c.Chance(0.5);
        var xs = three ? new[] { -2.8f, 0f, 2.8f } : new[] { -2.2f, 2.2f };
        var height = 3 + (c.D > 0.5f ? 1 : 0);
        var shape = c.Shape(c.Chance(0.5) ? Box : Circle);
        foreach (var x in xs)
        {
            var drop = c.Range(0, 0.8f);
            for (var j = 0; j < height; j++)
            {
                c.Add(shape, x, top - drop - j * 1.7f, 0, j == 0 ? 1.2f : 0.9f);
            }
        }
    }

    /// <summary>A slanting line from one side down to the other, of turned lozenges or boxes.</summary>
    private static void Diagonal(Context c, float top)
    {
        var n = 4 + c.Rng.Next(2);
        var leftHigh = c.Chance(0.5);
        var shape = c.Shape(c.Chance(0.6) ? Lozenge : Box);
        for (var i = 0; i < n; i++)
        {
            var f = i / (float)(n - 1);
            var x = (leftHigh ? -3.2f : 3.2f) * (1 - 2 * f);
            c.Add(shape, x, top - f * (n - 1) * 1.25f, leftHigh ? 45 : -45, 1f);
        }
        if (c.D > 0.3f)
        {
            // A few below the line, reached round its low end or by a bank shot.
            for (var i = 0; i < 3; i++)
            {
                c.Add(c.AnyShape(), (leftHigh ? -3f : 3f) + (leftHigh ? 1.7f : -1.7f) * i, top - (n - 1) * 1.25f - 1.2f - i * 0.6f, 0, 1.1f);
            }
        }
    }

    /// <summary>A V or an upturned V across the field.</summary>
    private static void Chevron(Context c, float top)
    {
        var up = c.Chance(0.5);
        var shape = c.Shape(c.Chance(0.5) ? Box : Lozenge);
        for (var i = -2; i <= 2; i++)
        {
            var depth = (2 - Math.Abs(i)) * 1.1f;
            var y = up ? top - 2.2f + depth : top - depth;
            c.Add(shape, i * 1.6f, y, i < 0 ? 30 : i > 0 ? -30 : 45, i == 0 ? 1.5f : 1f);
        }
    }

    /// <summary>
    /// A tough shelf that leaves a gap by one wall, and softer obstacles under it: balls banked off that
    /// wall get under the shelf.
    /// </summary>
    private static void Shelf(Context c, float top)
    {
        var gapRight = c.Chance(0.5);
        var side = gapRight ? 1f : -1f;
        for (var i = 0; i < 4; i++)
        {
            c.Add(c.Shape(Box), side * (-3.3f + i * 1.65f), top, 0, 1.6f);
        }
        for (var i = 0; i < 4; i++)
        {
            c.Add(c.AnyShape(), side * (-2.6f + i * 1.8f), top - 2.4f - (i % 2) * 1.2f, c.Range(0, 45), 0.7f);
        }
    }

    /// <summary>Staggered rows of small circles and boxes.</summary>
    private static void Grid(Context c, float top)
    {
        var rows = 3;
        for (var r = 0; r < rows; r++)
        {
            var odd = r % 2 == 1;
            for (var i = 0; i < (odd ? 4 : 3); i++)
            {
                // Diamonds (turned boxes) side by side need 2.3 between centres to leave a ball's gap.
                var x = odd ? -3.3f + i * 2.2f : -2.6f + i * 2.6f;
                c.Add(odd ? c.Shape(Circle) : c.Shape(Box), x, top - r * 1.8f, odd ? 0 : 45, 0.9f);
            }
        }
    }

    /// <summary>Lozenges set out in a diamond, with a tough core.</summary>
    private static void Diamond(Context c, float top)
    {
        var cx = c.Range(-0.8f, 0.8f);
        var cy = top - 2.4f;
        var points = new (float X, float Y)[] { (0, 2.4f), (-1.3f, 1.2f), (1.3f, 1.2f), (-2.6f, 0), (2.6f, 0), (-1.3f, -1.2f), (1.3f, -1.2f), (0, -2.4f) };
        foreach (var (x, y) in points)
        {
            c.Add(c.Shape(Lozenge), cx + x, cy + y, x == 0 ? 90 : 0, 1f);
        }
        c.Add(c.Shape(Circle), cx, cy, 0, 2.2f);
    }

    private const float MathUtilDeg = 180f / MathF.PI;
}
