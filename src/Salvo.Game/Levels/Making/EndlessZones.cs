namespace Salvo.Game;

/// <summary>
/// The zones of an endless run, made one after the other by the level rules (<see cref="LevelRules.MakeZone"/>) from the
/// run's seed. Zone n (from 0) is made as a zone of level <see cref="LevelOf"/>(n) = <see cref="StartLevel"/> +
/// <see cref="LevelsPerZone"/> · n would be: the patterns, shapes and turns that level has unlocked, the height and rows
/// of its difficulty, and the hit points the fifty levels were measured to need there (<see cref="HitPointBase"/>).
/// Its salvo is that level's last one (<see cref="Salvo"/>). Past level 50 the patterns and salvos stay those of level
/// 50 while the hit points go on growing by <see cref="GrowthPastLast"/> a level, so every run ends.
/// <para>
/// What a zone holds depends only on the seed and its number: each zone draws from a stream of its own, and the one
/// thing carried from zone to zone is the rule that a zone never repeats the pattern of the zone before it, which
/// follows from the same draws. The same seed therefore always gives the same zones.
/// </para>
/// </summary>
public sealed class EndlessZones
{
    /// <summary>The level whose rules make the first zone.</summary>
    public const float StartLevel = 4f;

    /// <summary>The first level the measured line holds for: the levels before it play at the rules' own small hit points.</summary>
    public const float FirstTunedLevel = 8f;

    /// <summary>How many levels of the rules each zone climbs.</summary>
    public const float LevelsPerZone = 3f;

    /// <summary>Past the last level, the hit points grow by this share for each level further.</summary>
    public const float GrowthPastLast = 0.03f;

    private int previous = -1;

    public EndlessZones(int seed) => Seed = seed;

    public int Seed { get; }

    /// <summary>Zones made so far; the next one made is zone <see cref="Made"/>.</summary>
    public int Made { get; private set; }

    /// <summary>The level of the rules zone <paramref name="zone"/> is made by (a fraction; past 50 it goes on rising).</summary>
    public static float LevelOf(int zone) => StartLevel + (LevelsPerZone * zone);

    /// <summary>Difficulty as the rules count it: 0 at level 1, 1 at level 50, and on from there.</summary>
    public static float DifficultyOf(float level) => (level - 1) / (LevelRules.LevelCount - 1);

    /// <summary>
    /// The typical hit points of an obstacle at <paramref name="level"/>: the measured line through the tuned levels
    /// (<see cref="LevelTuning.HitPointLine"/>), and past the last level that line's value there, growing by
    /// <see cref="GrowthPastLast"/> a level. Before <see cref="FirstTunedLevel"/> (levels whose hit points the rules
    /// alone set, 1 and 2 an obstacle) it rises straight from the rules' 1 at level 1 to the line's value there.
    /// </summary>
    public static float HitPointBase(float level)
    {
        var (at0, perLevel) = LevelTuning.HitPointLine;
        if (level < FirstTunedLevel)
        {
            var first = at0 + (perLevel * FirstTunedLevel);
            return (float)(1 + ((first - 1) * (level - 1) / (FirstTunedLevel - 1)));
        }
        if (level <= LevelRules.LevelCount)
        {
            return (float)(at0 + (perLevel * level));
        }
        var last = at0 + (perLevel * LevelRules.LevelCount);
        return (float)(last * Math.Pow(1 + GrowthPastLast, level - LevelRules.LevelCount));
    }

    /// <summary>
    /// The balls of every salvo while zone <paramref name="zone"/> is in play: the last salvo the rules give its level
    /// (5 + 6·d, then 1 + 5·d more), at most level 50's. (The measured levels' ball corrections are not taken: each went
    /// with that level's own hit point factor, and a zone takes the line through them.)
    /// </summary>
    public static int Salvo(int zone) => LevelTuning.LastSalvo(MathF.Min(LevelOf(zone), LevelRules.LevelCount));

    /// <summary>Makes the next zone (zone <see cref="Made"/>); <paramref name="name"/> describes it.</summary>
    public ZoneData Next(out string name)
    {
        var n = Made++;
        var level = LevelOf(n);
        var unlocked = (int)MathF.Min(LevelRules.LevelCount, MathF.Round(level));
        var rng = LevelRules.Stream(unchecked((Seed * 7919) + (n * 104729) + 17));
        return LevelRules.MakeZone(rng, unlocked, DifficultyOf(MathF.Min(level, LevelRules.LevelCount)), ref previous, favour: false, HitPointBase(level), out name);
    }
}
