namespace Salvo.Game;

/// <summary>
/// The wall clock behind every hour count of the save data. Tests replace <see cref="UtcNow"/> to put the
/// clock at exact moments (and must put <see cref="SystemUtcNow"/> back).
/// </summary>
internal static class HoursClock
{
    internal static readonly Func<DateTime> SystemUtcNow = () => DateTime.UtcNow;

    internal static Func<DateTime> UtcNow = SystemUtcNow;

    /// <summary>Hours from <paramref name="origin"/> to now, with fractions.</summary>
    internal static double HoursSince(DateTime origin) => (UtcNow() - origin).TotalHours;
}
