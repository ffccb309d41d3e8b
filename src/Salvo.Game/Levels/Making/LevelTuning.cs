using System.Globalization;

namespace Salvo.Game;

/// <summary>
/// Measured corrections to the rules, so that a person can meet each level's difficulty. The rules set each level's
/// shape; the autoplayer with a hand's jitter (±2 px, 20 seeded runs a level) measures how often it is won, and each
/// level's hit points are scaled here so that the win rate falls from level 1 to 50 as evenly as the levels allow, the
/// breathers above their neighbours, none below one win in three, and the exact autoplayer (no jitter, seed 1) still
/// wins every level. Salvos stay at five balls or more. The table in Levels/README.md is the measurement of
/// these values.
/// </summary>
public static class LevelTuning
{
    /// <summary>
    /// Per level: a factor on every hit point (rounded to the nearest whole point, at least 1) and balls added to
    /// (or, negative, taken from) every salvo. Levels not listed keep what the rules give them.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, (double HitPoints, int Balls)> Levels = new Dictionary<int, (double, int)>
    {
        [8] = (7.0, 0),
        [10] = (2.63, 0),
        [11] = (6.56, 0),
        [12] = (4.56, -1),
        [13] = (3.85, -1),
        [14] = (7.11, -1),
        [15] = (4.61, 0),
        [16] = (4.0, 0),
        [18] = (4.1, 0),
        [19] = (3.79, -2),
        [20] = (4.97, -1),
        [21] = (3.37, -2),
        [22] = (1.7, 0),
        [23] = (4.0, -2),
        [24] = (5.59, 0),
        [26] = (2.02, 0),
        [27] = (2.51, 0),
        [28] = (3.47, -2),
        [29] = (3.52, 0),
        [30] = (3.77, -1),
        [31] = (3.9, 1),
        [32] = (3.09, -1),
        [33] = (2.7, -2),
        [35] = (1.8, 1),
        [36] = (2.47, -1),
        [37] = (1.58, 1),
        [38] = (1.14, 0),
        [39] = (1.8, 0),
        [40] = (3.6, 1),
        [41] = (1.82, 0),
        [43] = (1.74, -2),
        [44] = (1.82, -3),
        [45] = (3.06, 0),
        [46] = (2.54, -1),
        [47] = (2.9, -3),
        [48] = (3.52, -2),
        [49] = (2.68, 0),
        [50] = (2.41, -2),
    };

    /// <summary>
    /// The straight line through the tuned levels' typical obstacle hit points, the rules' base (1 + 8·d) times the
    /// level's factor, fitted by least squares: hit points = At0 + PerLevel · level. Modes that make zones of their own
    /// (an endless run, the daily level) take their hit points from it, so they stand where the measured levels do.
    /// </summary>
    public static readonly (double At0, double PerLevel) HitPointLine = FitHitPoints();

    /// <summary>The mean of the tuned levels' ball corrections (about -0.7), added to the daily level's salvos.</summary>
    public static readonly double MeanBalls = Levels.Values.Average(v => v.Balls);

    /// <summary>The last salvo the rules give <paramref name="level"/> (a fraction of a level too): 5 + 6·d balls, then 1 + 5·d more.</summary>
    public static int LastSalvo(float level)
    {
        var d = (level - 1) / (LevelRules.LevelCount - 1);
        return LevelRules.FirstSalvo(d) + LevelRules.SalvoSteps(d);
    }

    private static (double, double) FitHitPoints()
    {
        var points = Levels.Select(p => (X: (double)p.Key, Y: (1 + (8.0 * (p.Key - 1) / (LevelRules.LevelCount - 1))) * p.Value.HitPoints)).ToList();
        var mx = points.Average(p => p.X);
        var my = points.Average(p => p.Y);
        var slope = points.Sum(p => (p.X - mx) * (p.Y - my)) / points.Sum(p => (p.X - mx) * (p.X - mx));
        return (my - (slope * mx), slope);
    }

    public static LevelPlan Apply(int level, LevelPlan plan)
    {
        if (!Levels.TryGetValue(level, out var tune))
        {
            return plan;
        }
        foreach (var zone in plan.Level.Zones)
        {
            foreach (var o in zone.Obstacles)
            {
                o.Hp = Math.Max(1, (int)Math.Floor(o.Hp * tune.HitPoints + 0.5));
            }
        }
        plan.Level.Salvos = plan.Level.Salvos.Select(s => s + tune.Balls).ToList();
        return plan with { Summary = string.Create(CultureInfo.InvariantCulture, $"{plan.Summary}, tuned: hit points x{tune.HitPoints}, balls {tune.Balls:+0;-0;0}") };
    }
}
