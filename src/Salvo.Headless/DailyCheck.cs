using System.Globalization;
using Salvo.Game;

namespace Salvo.Headless;

/// <summary>
/// Finds the day's level that is fair: the candidates of <see cref="DailyLevel"/> are tried in order, and the first
/// that the exact autoplayer wins and the autoplayer with a hand's jitter (±<see cref="Jitter"/> px) wins at least
/// <see cref="JitterWins"/> times in <see cref="JitterRuns"/> (one in three) is the day's. Each candidate is played
/// in the daily scene itself, as a player gets it, from a fresh temporary folder, in this process, one run after the
/// other; the runs are the same wherever they are played, so every player's check picks the same candidate. Should no
/// candidate of the day pass, the one the jittered player won most often among those the exact one won is taken
/// (the first candidate when the exact player won none).
/// </summary>
public static class DailyCheck
{
    public const int Jitter = 2;
    public const int JitterRuns = 9;
    public const int JitterWins = 3;

    /// <summary>What the check found of one candidate.</summary>
    public sealed record Verdict(int Attempt, bool ExactWon, int Wins, int Runs)
    {
        public bool Fair => ExactWon && Wins >= JitterWins;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"candidate {Attempt}: exact autoplayer {(ExactWon ? "won" : "lost")}, jittered {Wins} of {Runs} won{(Fair ? " (fair)" : "")}");
    }

    /// <summary>The fair candidate of <paramref name="date"/>, and what the check found of each it tried.</summary>
    public static (int Attempt, IReadOnlyList<Verdict> Tried) Choose(DateOnly date, CancellationToken cancel = default)
    {
        var tried = new List<Verdict>();
        for (var attempt = 0; attempt < DailyLevel.MaxAttempts; attempt++)
        {
            var verdict = Check(date, attempt, cancel);
            tried.Add(verdict);
            if (verdict.Fair)
            {
                return (attempt, tried);
            }
        }
        var best = tried.Where(v => v.ExactWon).OrderByDescending(v => v.Wins).ThenBy(v => v.Attempt).FirstOrDefault();
        return (best?.Attempt ?? 0, tried);
    }

    /// <summary>Plays candidate <paramref name="attempt"/> of <paramref name="date"/>: exactly once, then with jitter until its verdict is sure.</summary>
    public static Verdict Check(DateOnly date, int attempt, CancellationToken cancel = default)
    {
        if (!Play(date, attempt, Autoplayer.DefaultSeed, 0, cancel))
        {
            return new Verdict(attempt, false, 0, 0);
        }
        var wins = 0;
        var runs = 0;
        // Stops as soon as the outcome is settled either way.
        while (runs < JitterRuns && wins < JitterWins && JitterWins - wins <= JitterRuns - runs)
        {
            if (Play(date, attempt, Autoplayer.DefaultSeed + runs, Jitter, cancel))
            {
                wins++;
            }
            runs++;
        }
        return new Verdict(attempt, true, wins, runs);
    }

    private static bool Play(DateOnly date, int attempt, int seed, int jitter, CancellationToken cancel)
        => Autoplayer.PlayLevel(PlayModes.DailyScene, seed, jitter: jitter, keepLost: false, cancel: cancel,
            prepare: s => s.Runtime.Locals.Put(new DailyPick { Date = date, Attempt = _ => attempt })).Won;
}
