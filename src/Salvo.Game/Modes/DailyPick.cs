using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// How a run finds the day's level: which candidate of <see cref="DailyLevel"/> is the fair one (the host checks them
/// with the autoplayer, which the game cannot reach), and, for a replay of a daily run, the day and candidate it was
/// played with. A run without one plays today's first candidate.
/// </summary>
public sealed class DailyPick
{
    /// <summary>
    /// The fair candidate of a day. It may take the time of the check (a few seconds of the autoplayer, when the host
    /// has not checked the day already), so that a run asks the same and gets the same whenever it asks.
    /// </summary>
    public Func<DateOnly, int> Attempt { get; init; } = _ => 0;

    /// <summary>The day a replay plays (null: today, by the run's clock).</summary>
    public DateOnly? Date { get; init; }

    /// <summary>
    /// Keeps the daily run that has just ended as a file that replays it; returns where, or null with nothing kept
    /// (the run's host cannot record, or the folder cannot take it: the problem says why).
    /// </summary>
    public Func<DateOnly, (string? Path, string? Problem)>? SaveRun { get; init; }

    /// <summary>The run's pick (set by its host); null for none.</summary>
    public static DailyPick? Current
    {
        get => RunLocals.Get<DailyPick>();
        set => RunLocals.Set(value);
    }
}
