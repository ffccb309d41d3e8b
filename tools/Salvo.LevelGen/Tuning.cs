using System.Globalization;

namespace Salvo.LevelGen;

/// <summary>
/// Measured corrections to the rules, so that a person can meet each level's difficulty. The rules set each level's
/// shape; the autoplayer with a hand's jitter (±2 px, 20 seeded runs a level) measures how often it is won, and each
/// level's hit points are scaled here so that the win rate falls evenly from level 1 to 50, the breathers above
/// their neighbours, none below one win in three, and the exact autoplayer (no jitter, seed 1) still wins every
/// level. Salvos stay at five balls or more. The table in content/levels/README.md is the measurement of these values.
/// </summary>
public static class Tuning
{
    /// <summary>
    /// Per level: a factor on every hit point (rounded to the nearest whole point, at least 1) and balls added to
    /// (or, negative, taken from) every salvo. Levels not listed keep what the rules give them.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, (double HitPoints, int Balls)> Levels = new Dictionary<int, (double, int)>
    {
        [10] = (4.0, 0),
        [13] = (3.0, 0),
        [14] = (5.0, -1),
        [16] = (4.0, 0),
        [19] = (3.0, -2),
        [20] = (4.0, 0),
        [21] = (3.0, -2),
        [23] = (4.0, -2),
        [24] = (5.0, -1),
        [27] = (2.3, 0),
        [28] = (3.0, -2),
        [29] = (2.2, 0),
        [30] = (3.0, 0),
        [31] = (2.5, 0),
        [32] = (3.0, -2),
        [33] = (2.7, 0),
        [35] = (1.8, 1),
        [36] = (1.5, -1),
        [38] = (1.4, 0),
        [39] = (1.2, -2),
        [40] = (3.0, 0),
        [44] = (1.7, -2),
        [45] = (2.4, 0),
        [46] = (2.8, 0),
        [47] = (3.0, -2),
        [48] = (3.0, -2),
        [50] = (2.0, -1),
    };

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
