using System.Globalization;

namespace Salvo.Game;

/// <summary>
/// The faults of one level file, as lines to show: the first <see cref="Listed"/> in full, then one line
/// with the count of the rest ("… and 4,498,490 more faults"), so that a file with millions of faults
/// still gives a short report. Empty when the level is good.
/// </summary>
public sealed class LevelFaults : IReadOnlyList<string>
{
    /// <summary>How many faults of a file are listed in full.</summary>
    public const int Listed = 10;

    private readonly List<string> listed = new();
    private long unlisted;

    public LevelFaults()
    {
    }

    public LevelFaults(string fault) => Add(fault);

    /// <summary>All the faults found, listed or not (a lower bound when <see cref="TotalIsExact"/> is false).</summary>
    public long Total => listed.Count + unlisted;

    /// <summary>False when a check stopped before it had counted all its faults.</summary>
    public bool TotalIsExact { get; private set; } = true;

    /// <summary>How many more faults would still be listed in full.</summary>
    public int Room => Listed - listed.Count;

    /// <summary>The lines: the listed faults, then the count of the rest if there is any.</summary>
    public int Count => listed.Count + (unlisted > 0 || !TotalIsExact ? 1 : 0);

    public string this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            return index < listed.Count ? listed[index] : Rest();
        }
    }

    public void Add(string fault)
    {
        if (listed.Count < Listed)
        {
            listed.Add(fault);
        }
        else
        {
            unlisted++;
        }
    }

    /// <summary>Counts faults that are not listed; <paramref name="exact"/> false when there may be more than <paramref name="count"/>.</summary>
    public void AddUnlisted(long count, bool exact)
    {
        unlisted += count;
        TotalIsExact &= exact;
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private string Rest()
    {
        var faults = unlisted == 1 ? "fault" : "faults";
        if (TotalIsExact)
        {
            return string.Create(CultureInfo.InvariantCulture, $"… and {unlisted:N0} more {faults}");
        }
        return unlisted == 0
            ? "… and perhaps more faults (the overlap check stopped early)"
            : string.Create(CultureInfo.InvariantCulture, $"… and at least {unlisted:N0} more {faults} (the overlap check stopped early)");
    }
}
