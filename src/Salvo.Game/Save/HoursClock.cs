using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The wall clock behind every hour count of the save data: the run's time provider, which tests replace.</summary>
internal static class HoursClock
{
    /// <summary>Hours from <paramref name="origin"/> to now, with fractions.</summary>
    internal static double HoursSince(DateTime origin) => (Runtime.Current.TimeProvider.GetUtcNow().UtcDateTime - origin).TotalHours;
}
