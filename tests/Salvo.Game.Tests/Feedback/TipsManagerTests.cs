/*
 * Tests TipsManager at two levels. CoinCountTests puts it on a bare object under a FrameStepper
 * and follows the counting text and the coin table. PrizePopupTests runs a whole game from a save
 * with a known balance, opens the popup through Show, presses OK through the pointer, and then
 * waits on isPlaying to follow the coin burst. The balance is compared in the game manager and in
 * the saved file, since a prize must reach both exactly once.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Feedback;

/// <summary>The counting coin text and the coin table, on a bare component.</summary>
public class CoinCountTests
{
    /// <summary>
    /// Seconds between two steps of a count. It equals three frames of the host, so running three
    /// frames moves a count on by one step.
    /// </summary>
    private const float Space = 0.05f;

    /// <summary>
    /// Each step is the difference over the step count, truncated: 0 to 7 in 2 steps moves by 3.
    /// The list reads 3,7,7 because the exact value has replaced the truncated 6 by the time the
    /// second step is sampled. Empty text counts from 0 quietly, while "12a" also counts from 0 but
    /// logs an error. With zero or negative steps the value shows at once and the sampling loop
    /// doesn't run.
    /// </summary>
    [Theory]
    [InlineData("0", 7, 2, "3,7,7", false)]
    [InlineData("100", 150, 10, "105,110,115,120,125,130,135,140,145,150,150", false)]
    [InlineData("150", 100, 10, "145,140,135,130,125,120,115,110,105,100,100", false)]
    [InlineData("", 7, 2, "3,7,7", false)]
    [InlineData("12a", 7, 2, "3,7,7", true)]
    [InlineData("40", 90, 0, "90", false)]
    [InlineData("40", 90, -3, "90", false)]
    public void The_count_runs_in_equal_truncated_steps_then_shows_the_value(string shown, int value, int steps, string expected, bool logsError)
    {
        using var host = new FrameStepper(new RuntimeOptions());
        var tips = new GameObject("Tips", ui: true).AddComponent<TipsManager>();
        var text = new GameObject("Label", ui: true).AddComponent<Text>();
        text.Value = shown;

        tips.ShowCoin(text, value, steps, Space);
        // Read before any frame has run: the first step is written inside the ShowCoin call
        // itself.
        var seen = new List<string> { text.Value };
        for (var i = 0; i < steps; i++)
        {
            host.RunFrames(3); // 0.05 s
            seen.Add(text.Value);
        }

        Assert.Equal(expected, string.Join(",", seen));
        Assert.Equal(logsError ? 1 : 0, host.Logs.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_new_count_cuts_the_previous_one_short()
    {
        using var host = new FrameStepper(new RuntimeOptions());
        var tips = new GameObject("Tips", ui: true).AddComponent<TipsManager>();
        var first = new GameObject("A", ui: true).AddComponent<Text>();
        var second = new GameObject("B", ui: true).AddComponent<Text>();
        first.Value = "0";
        second.Value = "0";

        tips.ShowCoin(first, 100, 10, Space);
        host.RunFrames(3);
        // The first text shows 10 at once and 20 after three frames, and must stay there. The 60
        // frames that follow are a full second, more than the eight steps it had left would take,
        // so a count still running would be noticed.
        tips.ShowCoin(second, 10, 1, Space);
        host.RunFrames(60);

        Assert.Equal("20", first.Value);
        Assert.Equal("10", second.Value);
    }

    /// <summary>
    /// Indexes 0 to 5 are the prizes; 6 and the negatives fall back to 5 coins. int.MinValue is
    /// included because it has no positive counterpart, so code that took its absolute value would
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 30)]
    [InlineData(4, 50)]
    [InlineData(5, 100)]
    [InlineData(6, 5)]
    [InlineData(-1, 5)]
    [InlineData(int.MinValue, 5)]
    public void The_coin_table_gives_5_outside_its_six_prizes(int index, int coins)
    {
        using var host = new FrameStepper(new RuntimeOptions());
        var tips = new GameObject("Tips", ui: true).AddComponent<TipsManager>();
        tips.GetCoin(index);
        Assert.Equal(coins, tips.GetCoinValue);
    }
}

/// <summary>The prize popup in a level: the hint, the OK step, the coin burst and the prize hand-over.</summary>
public class PrizePopupTests
{
    /// <summary>
    /// The balance written to the save before launch. It isn't zero, so a prize that replaced the
    /// balance would be told apart from one added to it.
    /// </summary>
    private const int StartCoins = 100;

    /// <summary>
    /// The caller owns the returned game and must dispose it, hence the "using var _ = game" in the
    /// tests. The popup is read from UIManager only after StartGame, when the level's UI exists.
    /// </summary>
    private static (GameFixture Game, TipsManager Tips) Start()
    {
        var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, coin: StartCoins, guidance: true));
        game.StartGame();
        return (game, UIManager.Instance!.tipMgr!);
    }

    /// <summary>Opens the popup on a prize, as the wheel does, and lets the hint pop in and hold.</summary>
    private static void Show(GameFixture game, TipsManager tips, int prize)
    {
        tips.GameObject.SetActive(true);
        tips.ShowHint(prize, "", 1f);
        // The wait also takes the popup past the second in which a further hint is ignored.
        game.Host.Advance(1.1);
    }

    private static void PressOk(GameFixture game, TipsManager tips) => game.Tap(tips.OkButton!.GetComponent<Button>()!);

    [Fact]
    public void A_second_hint_within_a_second_changes_nothing_and_one_after_is_shown()
    {
        var (game, tips) = Start();
        using var _ = game;
        tips.GameObject.SetActive(true);

        tips.ShowHint(5, "", 1f);
        game.Host.Advance(0.9);
        tips.ShowHint(0, "", 1f);
        // Prize 5 is worth 100 coins and prize 0 only 5, so a value still at 100 shows that the
        // early call left the prize alone too. The next advance brings the total to 1.1 seconds,
        // past the limit.
        Assert.Equal(100, tips.GetCoinValue);
        Assert.False(tips.prizeLst[0].ActiveSelf);
        Assert.Same(tips.prizeLst[5].Transform, tips.TipsPanel);

        game.Host.Advance(0.2);
        tips.ShowHint(0, "", 1f);
        Assert.Equal(5, tips.GetCoinValue);
        Assert.True(tips.prizeLst[0].ActiveSelf);
        Assert.True(tips.prizeLst[5].ActiveSelf); // a hint stays up until OK
    }

    [Fact]
    public void The_hint_scales_in_from_half_size_to_its_own()
    {
        var (game, tips) = Start();
        using var _ = game;
        tips.GameObject.SetActive(true);
        tips.ShowHint(2, "", 1f);
        // No frame has run yet, so the half size has to be set by ShowHint itself; otherwise the
        // hint could flash at full size first.
        Assert.Equal(new Vector3(0.5f), tips.prizeLst[2].Transform.LocalScale);
        game.Host.Advance(0.6);
        Assert.Equal(Vector3.One, tips.prizeLst[2].Transform.LocalScale);
    }

    [Fact]
    public void Ok_hides_every_active_hint_and_the_decorations_and_credits_only_when_the_coins_arrive()
    {
        var (game, tips) = Start();
        using var _ = game;
        var ui = UIManager.Instance!;
        Show(game, tips, 4);
        // Two more hints are switched on by hand, so that OK has to clear the whole list and not
        // just the prize it is showing.
        tips.prizeLst[1].SetActive(true);
        tips.prizeLst[3].SetActive(true);

        PressOk(game, tips);
        Assert.All(tips.prizeLst, p => Assert.False(p.ActiveSelf));
        Assert.False(tips.imgCon!.GameObject.ActiveSelf);
        Assert.False(tips.imgFlash!.GameObject.ActiveSelf);
        Assert.False(tips.OkButton!.ActiveSelf);
        Assert.Equal(0f, tips.GetComponent<Image>()!.Color.A);

        game.Host.RunUntil("the burst to start", () => tips.isPlaying, 30);
        // Well into the burst, neither the balance in memory nor the one on disk may have moved.
        // Prize 4 then adds 50 to both, giving 150.
        game.Host.Advance(0.4);
        Assert.True(tips.isPlaying);
        Assert.Equal(StartCoins, GameManager.Instance!.TotalCoin);
        Assert.Equal(StartCoins, game.SavedTc().coin);

        game.Host.RunUntil("the burst to end", () => !tips.isPlaying, 60);
        Assert.Equal(StartCoins + 50, GameManager.Instance!.TotalCoin);
        Assert.Equal(StartCoins + 50, game.SavedTc().coin);
        Assert.True(ui.luckyDrawPanel!.GameObject.ActiveSelf);
        Assert.False(tips.GameObject.ActiveSelf);
        // The parts that OK hid are back although the popup itself is now inactive, which leaves
        // it ready for the next prize.
        Assert.True(tips.OkButton!.ActiveSelf);
        Assert.True(tips.imgCon!.GameObject.ActiveSelf);
        Assert.True(tips.imgFlash!.GameObject.ActiveSelf);
        Assert.Equal(1f, tips.GetComponent<Image>()!.Color.A);
        Assert.Null(tips.CurrencyParent);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_burst_uses_the_image_of_the_prize_shown_and_lands_on_the_coin_icon(int prize)
    {
        var (game, tips) = Start();
        using var _ = game;
        Show(game, tips, prize);
        PressOk(game, tips);
        game.Host.RunUntil("the burst to start", () => tips.isPlaying, 30);

        var container = tips.CurrencyParent!;
        // Both prizes give 18 images although prize 0 is worth only 5 coins, and a count of 5
        // would give 5 images. The size of the burst therefore doesn't follow the value of the
        // prize.
        Assert.Equal(18, container.ChildCount);
        var first = (RectTransform)container.GetChild(0);
        var template = tips.coinImgLst[prize];
        Assert.Equal(template.RectTransform.SizeDelta, first.SizeDelta);
        Assert.Equal(template.Color, first.GameObject.GetComponent<Image>()!.Color);
        Assert.Equal(TipsManager.CanvasPoint(tips.startPoint!), TipsManager.CanvasPoint(container));

        // The last frame of the flight puts every image on the coin icon.
        var target = TipsManager.CanvasPoint(tips.coinTargetTrans!);
        // The container is gone once the burst ends, so the wait has to stop on the frame where
        // the image arrives. The reference to the first image was taken earlier for the same
        // reason.
        game.Host.RunUntil("the flight's last step", () => Vector3.Distance(TipsManager.CanvasPoint(first), target) < 0.01f, 60);
        Assert.Equal(new Vector3(2f), first.LocalScale);
    }

    /// <summary>
    /// The division is a whole-number one, made before multiplying: 10 / 8 is 1, giving 18; 17 / 8
    /// is 2, giving 36, cut to 18; 5 / 8 is 0, raised to the minimum of 5. Multiplying first would
    /// give 11 for the last case.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 18)]
    [InlineData(17, 2, 18)]
    [InlineData(5, 1, 5)]
    public void A_burst_has_its_amount_over_8_times_18_images_between_5_and_18(int count, int kind, int images)
    {
        var (game, tips) = Start();
        using var _ = game;
        tips.GameObject.SetActive(true);
        tips.BoombToCollectCurrency(count, Vector3.Zero, kind, 0);
        Assert.Equal(images, tips.CurrencyParent!.ChildCount);

        tips.BoombToCollectCurrency(count, Vector3.Zero, kind, 0); // dropped while one runs
        Assert.Equal(1, CountContainers(tips));
    }

    /// <summary>
    /// Looks at direct children only and skips destroyed ones, so a container that has been
    /// destroyed isn't taken for a running burst.
    /// </summary>
    private static int CountContainers(TipsManager tips)
    {
        var n = 0;
        for (var i = 0; i < tips.Transform.ChildCount; i++)
        {
            if (tips.Transform.GetChild(i).GameObject is { IsAlive: true, Name: "parentOfCurrency" })
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void A_second_play_during_a_burst_starts_none_but_replaces_the_completion()
    {
        var (game, tips) = Start();
        using var _ = game;
        tips.GameObject.SetActive(true);
        var ran = new List<string>();
        tips.StartPlay(null, 2, 0, () => ran.Add("first"));
        game.Host.RunUntil("the burst to start", () => tips.isPlaying, 30);
        // The second call arrives while the first burst is in the air. Only the completion is
        // swapped, so the one burst ends by running "second", and "first" is never called.
        tips.StartPlay(null, 2, 0, () => ran.Add("second"));
        game.Host.RunUntil("the burst to end", () => !tips.isPlaying, 60);

        Assert.Equal(["second"], ran);
        Assert.Equal(0, CountContainers(tips));
    }

    [Fact]
    public void Counting_a_text_during_a_burst_leaves_the_burst_running_to_its_end()
    {
        var (game, tips) = Start();
        using var _ = game;
        Show(game, tips, 3);
        PressOk(game, tips);
        game.Host.RunUntil("the burst to start", () => tips.isPlaying, 30);

        // A new count stops the one before it, and this checks that it doesn't stop the burst as
        // well: the 30 coins of prize 3 still arrive. The text is null, which ShowCoin has to
        // accept.
        tips.ShowCoin(null, 500, 4, 0.05f);
        game.Host.RunUntil("the burst to end", () => !tips.isPlaying, 60);

        Assert.Equal(StartCoins + 30, GameManager.Instance!.TotalCoin);
        Assert.False(tips.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Covers quitting before OK and in the middle of the burst. Prize 5 must leave exactly 200 on
    /// disk; a lost prize would leave 100 and a double credit 300.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_with_a_prize_shown_credits_it_once(bool okPressed)
    {
        var (game, tips) = Start();
        using var _ = game;
        Show(game, tips, 5);
        if (okPressed)
        {
            PressOk(game, tips);
            game.Host.RunUntil("the burst to start", () => tips.isPlaying, 30);
        }

        game.Runtime.Quit();

        Assert.Equal(StartCoins + 100, game.SavedTc().coin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_change_with_a_prize_shown_credits_it_once(bool managerGoneFirst)
    {
        var (game, tips) = Start();
        using var _ = game;
        Show(game, tips, 2);
        if (managerGoneFirst)
        {
            // The unload may take the game manager first; the prize then goes straight into the saved record.
            EngineObject.Destroy(GameManager.Instance!.GameObject);
            // The frame lets the destruction take effect before the level is unloaded.
            game.Host.RunFrames(1);
        }

        game.Runtime.LoadSceneNow(3);
        // The old level's manager may be gone, so this waits for the next one to be alive and
        // started. Its balance must agree with the file at 120, where crediting twice would give
        // 140.
        game.Host.RunUntil("the next level to start", () => GameManager.Instance is { IsAlive: true, IsStarted: true }, 60);

        Assert.Equal(StartCoins + 20, game.SavedTc().coin);
        Assert.Equal(StartCoins + 20, GameManager.Instance!.TotalCoin);
    }
}
