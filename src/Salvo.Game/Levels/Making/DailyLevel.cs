using System.Globalization;

namespace Salvo.Game;

/// <summary>
/// The level of a day: made by the level rules from the date alone (UTC), so every player gets the same level that day.
/// The week climbs: Monday's plays as level 18 of the rules would, each next day four levels harder, Sunday's as level
/// 42, with the zones, salvos and shapes of that level and the hit points the fifty levels were measured to need there
/// (<see cref="EndlessZones.HitPointBase"/>). A day has several candidates (attempt 0, 1, …); the first one found fair
/// is the day's level (the host checks that: see <see cref="DailyPick"/>).
/// </summary>
public static class DailyLevel
{
    /// <summary>The level of the rules Monday's level plays as; each next day of the week adds <see cref="LevelsPerDay"/>.</summary>
    public const int MondayLevel = 18;

    public const int LevelsPerDay = 4;

    /// <summary>The version of the rules that make a day's level: a change that makes other levels of the same days raises it, so kept checks of days are not used for them.</summary>
    public const int RulesVersion = 1;

    /// <summary>Candidates a day has before it gives up on fairness and takes the best of them.</summary>
    public const int MaxAttempts = 8;

    /// <summary>The level of the rules <paramref name="date"/>'s level plays as.</summary>
    public static int LevelOf(DateOnly date) => MondayLevel + (LevelsPerDay * (((int)date.DayOfWeek + 6) % 7));

    /// <summary>The date as the level's files and messages write it: 2026-12-31.</summary>
    public static string Text(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateOnly date)
        => DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The zones of <paramref name="date"/>'s level: as many as the level of the rules it plays as has (3 or 4).</summary>
    public static int ZoneCount(DateOnly date) => LevelRules.ZoneCount(EndlessZones.DifficultyOf(LevelOf(date)));

    /// <summary>Candidate <paramref name="attempt"/> of <paramref name="date"/>'s level.</summary>
    public static LevelData Make(DateOnly date, int attempt)
    {
        var level = LevelOf(date);
        var d = EndlessZones.DifficultyOf(level);
        var rng = LevelRules.Stream(unchecked((date.DayNumber * 977) + (attempt * 7919) + 5));
        var zoneCount = ZoneCount(date);
        var first = Math.Max(5, (int)Math.Round(LevelRules.FirstSalvo(d) + LevelTuning.MeanBalls, MidpointRounding.AwayFromZero));
        var steps = LevelRules.SalvoSteps(d);
        var data = new LevelData();
        for (var i = 0; i <= steps; i++)
        {
            data.Salvos.Add(first + i);
        }
        var previous = -1;
        for (var z = 0; z < zoneCount; z++)
        {
            var zone = LevelRules.MakeZone(rng, level, d, ref previous, favour: false, EndlessZones.HitPointBase(level), out _);
            zone.Wait = z == 0 ? new float[] { 0, 2 } : new float[] { 40 + (8 * z), 0 };
            data.Zones.Add(zone);
        }
        return data;
    }
}
