using Salvo.Engine;

namespace Salvo.Game;

// The coin wallet, the wheel's draw counter and the daily refill check.
public partial class GameManager
{
    /// <summary>The origin of every hour count.</summary>
    private readonly DateTime origin = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Hours from one daily refill to the next.</summary>
    private const double PeriodHours = 24.0;

    /// <summary>The level's copy of TC.json; every save of TC.json during a level goes through it.</summary>
    public TimeAndCoin tac = null!;

    private int totalCoin;

    /// <summary>Called with the new balance whenever it is assigned.</summary>
    public event Action<int>? totalCoinAction;

    public int TotalCoin
    {
        get => totalCoin;
        private set
        {
            totalCoin = value;
            totalCoinAction?.Invoke(value);
        }
    }

    /// <summary>Changes the balance by <paramref name="nums"/> and saves it; a change that would go below zero is ignored.</summary>
    public void AddCoin(int nums)
    {
        var balance = unchecked(totalCoin + nums);
        if (balance < 0)
        {
            return;
        }
        TotalCoin = balance;
        tac.coin = totalCoin;
        SaveTCJson(tac);
    }

    /// <summary>
    /// Credits <paramref name="coins"/> through the live game manager, or, when it is gone already (at a level's
    /// unload), straight into the saved record; a credit that would take the balance below zero is ignored.
    /// </summary>
    internal static void CreditCoins(int coins)
    {
        if (Instance is { IsAlive: true, tac: not null } gm)
        {
            gm.AddCoin(coins);
            return;
        }
        var record = SaveStore.ReadTCJson();
        var balance = unchecked(record.coin + coins);
        if (balance >= 0)
        {
            record.coin = balance;
            SaveStore.SaveTCJson(record);
        }
    }

    /// <summary>True when the balance pays for a gun.</summary>
    public bool isUnlockGoods() => totalCoin >= 200;

    public int GetPrizeCount() => tac.prizeCount;

    public void SavePrizeCount(int num)
    {
        tac.prizeCount = num;
        SaveTCJson(tac);
    }

    /// <summary>
    /// True once 24 hours have passed since the cached time stamp. A positive check stores the new time in
    /// <see cref="tac"/> (so later saves keep it) and moves the run's cache along, so one new day begins.
    /// </summary>
    public bool CheckTime()
    {
        var cache = FindTimeCache();
        if (cache is null)
        {
            Log.Error("No object tagged Time with StartAndCache; the daily check is skipped.");
            return false;
        }
        var now = HoursClock.HoursSince(origin);
        if (now - cache.TimeCache < PeriodHours)
        {
            return false;
        }
        var stamp = HoursClock.HoursSince(origin);
        tac.lastTime = stamp;
        cache.TimeCache = stamp;
        SaveTCJson(tac);
        return true;
    }

    /// <summary>
    /// Hours until <see cref="CheckTime"/> next reports a new period (24 hours after the cached time stamp), at
    /// least 0; NaN without the cache object.
    /// </summary>
    public double HoursToNextPeriod()
    {
        if (FindTimeCache() is not { } cache)
        {
            return double.NaN;
        }
        return Math.Max(0, cache.TimeCache + PeriodHours - HoursClock.HoursSince(origin));
    }

    /// <summary>The run's cache of the daily time stamp, on the object tagged <see cref="StartAndCache.ObjectTag"/>.</summary>
    private static StartAndCache? FindTimeCache() => GameObject.FindWithTag(StartAndCache.ObjectTag)?.GetComponent<StartAndCache>();
}
