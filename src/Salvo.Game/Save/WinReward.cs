using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// What a win pays: 1 to 3 stars by the turns the level took against its par, and coins by the stars. The pars
/// are the mean turns of a careful player measured by the autoplayer (see the level files' README), rounded up.
/// </summary>
internal static class WinReward
{
    /// <summary>Par turns of levels 1 to 50.</summary>
    internal static readonly int[] Pars =
    [
        2, 7, 6, 6, 8, 6, 7, 17, 2, 13,
        16, 16, 14, 18, 24, 18, 7, 22, 24, 23,
        25, 16, 24, 26, 8, 18, 15, 24, 27, 29,
        27, 30, 32, 11, 24, 23, 20, 15, 19, 28,
        21, 12, 29, 31, 33, 25, 35, 33, 29, 33,
    ];

    /// <summary>Coins of a one-star win; each further star adds <see cref="StarBonus"/>.</summary>
    internal const int BaseCoins = 20;

    internal const int StarBonus = 5;

    /// <summary>
    /// The par of a build index; a level outside 1 to 50 (a built-in stand-in) gets the largest, and so does every level
    /// of a pack: it has no measured par, and a lenient one rewards its wins as the hardest of the fifty are rewarded.
    /// </summary>
    internal static int ParOf(int level) => level >= 1 && level <= Pars.Length && !LevelSet.Current.IsPack ? Pars[level - 1] : Pars.Max();

    /// <summary>3 stars within par, 2 within half as many turns again (rounded up), 1 for any slower win.</summary>
    internal static int StarsFor(int level, int turns)
    {
        var par = ParOf(level);
        if (turns <= par)
        {
            return 3;
        }
        return turns <= par + (par + 1) / 2 ? 2 : 1;
    }

    internal static int CoinsFor(int stars) => BaseCoins + StarBonus * (Math.Clamp(stars, 1, 3) - 1);
}

/// <summary>Reads the small record files kept beside the two save files (best stars, the modes' bests).</summary>
internal static class SideFile
{
    /// <summary>
    /// The record at <paramref name="path"/>; a missing file gives a new one, a damaged one (unreadable, or failing
    /// <paramref name="isWhole"/>) is moved aside with a warning naming it as <paramref name="what"/> and gives a new one,
    /// "starting with <paramref name="fresh"/>".
    /// </summary>
    internal static T Read<T>(string path, Func<T, bool> isWhole, string what, string fresh) where T : class, new()
    {
        if (!TextFile.Exists(path))
        {
            return new T();
        }
        try
        {
            var record = SaveRecordsJson.FromJson<T>(TextFile.ReadAllText(path));
            if (record is not null && isWhole(record))
            {
                return record;
            }
        }
        catch (Exception)
        {
            // Falls through to the damaged file's handling.
        }
        var aside = Runtime.Current.Data.MoveAsideDamaged(path, out var failure);
        Log.Warning(aside is null
            ? $"{what} {path} is damaged and could not be moved aside ({failure}); starting with {fresh}."
            : $"{what} {path} is damaged; moved it to {aside}.");
        return new T();
    }
}

/// <summary>The best stars won on each level, kept in Stars.json of the data folder beside the two save files.</summary>
public sealed class BestStars
{
    /// <summary>Best stars of levels 1, 2, …; 0 for a level not won yet. Missing entries count as 0.</summary>
    public List<int> best = new();
}

internal static class BestStarsStore
{
    internal const string File = "/Stars.json";

    internal static string Path() => Application.PersistentDataPath + File;

    /// <summary>The stored best stars; a missing file gives none, a damaged one is moved aside (with a warning) and gives none.</summary>
    internal static BestStars Read() => SideFile.Read<BestStars>(Path(), r => r.best is not null, "Star file", "no stars");

    /// <summary>
    /// Keeps <paramref name="stars"/> for <paramref name="level"/> when they beat the stored best; returns the best now kept.
    /// The file is the fifty's: a pack's wins keep no best and leave it alone.
    /// </summary>
    internal static int Record(int level, int stars)
    {
        if (level < 1 || LevelSet.Current.IsPack)
        {
            return stars;
        }
        var record = Read();
        while (record.best.Count < level)
        {
            record.best.Add(0);
        }
        var kept = record.best[level - 1];
        if (stars <= kept)
        {
            return kept;
        }
        record.best[level - 1] = stars;
        if (SaveStore.SaveJsonObj(record, Path()))
        {
            Log.Info("Best stars of level " + level.ToString(CultureInfo.InvariantCulture) + ": " + stars.ToString(CultureInfo.InvariantCulture) + ".");
        }
        return stars;
    }
}
