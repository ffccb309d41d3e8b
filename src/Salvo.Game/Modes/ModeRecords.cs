using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The bests of the endless mode and of the daily level, kept in Modes.json of the data folder.</summary>
public sealed class ModeRecords
{
    /// <summary>Most zones cleared in one endless run.</summary>
    public int endlessBest;

    /// <summary>The day (UTC, yyyy-MM-dd) the daily fields below belong to; a result of another day starts them afresh.</summary>
    public string dailyDate = "";

    /// <summary>Fewest turns of a won run of that day's level; 0 while none was won.</summary>
    public int dailyBestTurns;

    /// <summary>Most zones cleared in one run of that day's level (all of them once it was won).</summary>
    public int dailyBestZones;

    /// <summary>Runs of that day's level played to their end, won or lost.</summary>
    public int dailyRuns;

    /// <summary>The best of <paramref name="date"/> in words: "won in 23 turns", "2 of 4 zones", or null when none was played.</summary>
    public string? DailyBest(DateOnly date, int zones)
    {
        if (dailyDate != DailyLevel.Text(date) || dailyRuns == 0)
        {
            return null;
        }
        return dailyBestTurns > 0
            ? string.Create(CultureInfo.InvariantCulture, $"won in {dailyBestTurns} turns")
            : string.Create(CultureInfo.InvariantCulture, $"{dailyBestZones} of {zones} zones");
    }
}

internal static class ModeRecordsStore
{
    internal const string File = "/Modes.json";

    internal static string Path() => Application.PersistentDataPath + File;

    internal static ModeRecords Read() => SideFile.Read<ModeRecords>(Path(), r => r.dailyDate is not null && r.endlessBest >= 0, "Mode record file", "no bests");

    /// <summary>Keeps an endless run's score when it beats the best; returns the best before it.</summary>
    internal static int RecordEndless(int score)
    {
        var record = Read();
        var before = record.endlessBest;
        if (score > before)
        {
            record.endlessBest = score;
            if (SaveStore.SaveJsonObj(record, Path()))
            {
                Log.Info("Best endless score: " + score.ToString(CultureInfo.InvariantCulture) + ".");
            }
        }
        return before;
    }

    /// <summary>Counts a finished run of <paramref name="date"/>'s level and keeps it when it beats that day's best; returns the record as kept.</summary>
    internal static ModeRecords RecordDaily(DateOnly date, bool won, int turns, int zonesCleared)
    {
        var record = Read();
        var day = DailyLevel.Text(date);
        if (record.dailyDate != day)
        {
            record.dailyDate = day;
            record.dailyBestTurns = 0;
            record.dailyBestZones = 0;
            record.dailyRuns = 0;
        }
        record.dailyRuns++;
        if (won && (record.dailyBestTurns == 0 || turns < record.dailyBestTurns))
        {
            record.dailyBestTurns = turns;
        }
        record.dailyBestZones = Math.Max(record.dailyBestZones, zonesCleared);
        SaveStore.SaveJsonObj(record, Path());
        return record;
    }
}
