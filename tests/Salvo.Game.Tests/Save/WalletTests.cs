/*
 * Checks how changes to coins, draws and the tutorial flag reach a GameManager's memory, its
 * subscribers and TC.json. Each test seeds a manager through WithBalance, calls the method under
 * test, then compares the results with the file as the fixture reads it back. No launch object is
 * created, so these paths must work without a StartAndCache.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Save;

public class WalletTests : IDisposable
{
    private readonly SaveFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A level's manager with TC.json loaded and a balance of <paramref name="balance"/>, logs cleared.</summary>
    private GameManager WithBalance(int balance, List<int> notified)
    {
        var gm = f.NewGameManager();
        gm.tac = gm.ReadTCJson();
        gm.AddCoin(balance);
        // Subscribing after the seeding AddCoin, and clearing the logs after that, keeps the
        // starting balance out of both notified and f.Saves.
        gm.totalCoinAction += notified.Add;
        f.Host.ClearLogs();
        return gm;
    }

    /// <summary>
    /// 199 - 200 is -1 and is refused, while 200 - 200 reaches 0 and is allowed. Adding 0 still
    /// notifies and saves. 1 + int.MaxValue does not fit an int (it wraps to -2147483648) and is
    /// refused too, leaving 1.
    /// </summary>
    [Theory]
    [InlineData(199, -200, 199, false)]
    [InlineData(200, -200, 0, true)]
    [InlineData(50, 0, 50, true)]
    [InlineData(50, 30, 80, true)]
    [InlineData(1, int.MaxValue, 1, false)]
    public void Adding_coins_notifies_and_saves_unless_the_balance_would_go_negative(int start, int nums, int expected, bool changes)
    {
        var notified = new List<int>();
        var gm = WithBalance(start, notified);

        gm.AddCoin(nums);

        Assert.Equal(expected, gm.TotalCoin);
        Assert.Equal(changes ? new[] { expected } : Array.Empty<int>(), notified);
        Assert.Equal(changes ? 1 : 0, f.Saves);
        Assert.Equal(expected, f.StoredTc().coin);
        Assert.Equal(expected, gm.tac.coin);
        Assert.DoesNotContain(f.Host.Logs, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Every_subscriber_hears_each_change()
    {
        var a = new List<int>();
        var b = new List<int>();
        var gm = WithBalance(10, a);
        gm.totalCoinAction += b.Add;

        gm.AddCoin(5);
        gm.AddCoin(-15);

        Assert.Equal(new[] { 15, 0 }, a);
        Assert.Equal(new[] { 15, 0 }, b);
    }

    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    public void A_gun_is_affordable_from_200_coins(int balance, bool affordable)
    {
        var gm = WithBalance(balance, new List<int>());
        Assert.Equal(affordable, gm.isUnlockGoods());
    }

    [Fact]
    public void The_draw_count_is_saved_through_the_level_record()
    {
        var gm = WithBalance(30, new List<int>());

        gm.SavePrizeCount(7);

        Assert.Equal(7, gm.GetPrizeCount());
        var stored = f.StoredTc();
        // Balance and draw count share one record, so saving the 7 must carry the 30 coins along.
        Assert.Equal((30, 7), (stored.coin, stored.prizeCount));
        Assert.Equal(1, f.Saves);
    }

    [Fact]
    public void Passing_the_tutorial_is_saved_then_announced()
    {
        var gm = WithBalance(30, new List<int>());

        gm.SaveTCJson(true);

        Assert.True(f.StoredTc().guidance);
        Assert.Equal(30, f.StoredTc().coin);
        // The whole log is compared in order: one save, and the announcement only after it.
        Assert.Equal(new[] { "save successful.", "新手教程已过" }, f.Host.Logs.Select(l => l.Message));
    }
}
