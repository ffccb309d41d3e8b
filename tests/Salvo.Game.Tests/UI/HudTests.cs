/*
 * Runs the level's HUD in a simulated game and checks the coin label, the skip and retry buttons,
 * what quitting saves, the token icon and the safe area. Most tests write a save through the
 * fixture's prepare step, start the game, then move its clock by hand and read the scene through
 * UIManager.Instance. That instance is replaced when a level loads, so it has to be fetched again
 * after a reload. The safe-area theory instead builds a bare canvas on a FrameStepper, with no
 * game behind it.
 */
using Salvo.DeviceStandIn;
using Salvo.Engine;

namespace Salvo.Game.Tests.UI;

public class HudTests
{
    private static void Tap(GameFixture game, Button button) => game.Tap(button);

    [Fact]
    public void The_coin_label_shows_the_stored_balance_from_the_levels_first_frame_and_follows_every_change_at_once()
    {
        // The balance goes into the save before the game starts, so the label can only show 250 by
        // reading it.
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, coin: 250, guidance: true));
        game.Session.OpenFirstScene();
        var shown = new List<string>();
        game.Host.RunUntil("a level to start", () =>
        {
            // The condition also samples the label on each poll once a level scene is active.
            // Exactly one "x250" in the list means the label was right on the very poll that found
            // the level started.
            if (UIManager.Instance?.txtCoin is { } text && SceneLoader.ActiveBuildIndex > 0)
            {
                shown.Add(text.Value);
            }
            return GameFixture.LevelStarted;
        }, 20);
        // The level's first frame already shows the stored balance.
        Assert.Equal(["x250"], shown);
        var label = UIManager.Instance!.txtCoin!;

        GameManager.Instance!.AddCoin(-200);
        Assert.Equal("x50", label.Value);
        // Runs on to show that the label has settled at 50 and is not changed again by a later
        // frame.
        game.Host.RunFrames(61);
        Assert.Equal("x50", label.Value);
    }

    [Fact]
    public void A_skip_with_no_advertisement_ready_blocks_the_button_for_the_tip_and_plays_the_tip_again_three_seconds_after_the_press()
    {
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, guidance: true));
        game.StartGame();
        var ui = UIManager.Instance!;
        var tip = ui.imgTip!;
        var skip = ui.BtnSkip!;

        // The advertisements are registered about two seconds after launch: none is ready yet.
        Tap(game, skip);
        // The clock is read after the tap has run its course, so the three seconds below are
        // checked with 0.05 s of slack either way.
        var pressedAt = game.Runtime.Clock.Time;
        Assert.False(skip.Enabled);
        Assert.True(tip.GameObject.ActiveSelf);
        Assert.True(ui.isOnUI);

        game.Host.Advance(0.8);
        Assert.InRange(tip.LocalScale.X, 2.3f, 2.5f);
        // With the 0.8 s above this makes 1.65 s, by which time the tip is gone and the button and
        // the field are released.
        game.Host.Advance(0.85);
        Assert.False(tip.GameObject.ActiveSelf);
        Assert.True(skip.Enabled);
        Assert.False(ui.isOnUI);

        game.Host.RunUntil("the second tip", () => tip.GameObject.ActiveSelf, 200);
        Assert.InRange(game.Runtime.Clock.Time - pressedAt, 2.95, 3.05);
        Assert.False(skip.Enabled);
        // The second tip blocks the button just as the first did, and is over within the same 1.65
        // s.
        game.Host.Advance(1.65);
        Assert.False(tip.GameObject.ActiveSelf);
        Assert.True(skip.Enabled);
    }

    [Fact]
    public void A_rewarded_skip_loads_the_next_level_counts_as_a_win_and_the_three_second_tip_never_comes()
    {
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, guidance: true),
            sdk: new StandInSettings { ActivitySeconds = 0, VideoSeconds = 0.5 });
        game.StartGame();
        // Without this wait no advertisement is ready, and the tap would play the tip instead of a
        // video.
        game.WaitForAds();
        Tap(game, UIManager.Instance!.BtnSkip!);
        game.Host.RunUntil("the video", () => game.Device.Overlay.CoversGame, 30);
        // The video lasts 0.5 s, so the overlay is closed only after it has played to its end.
        game.Host.Advance(0.6);
        game.Device.Overlay.Close();
        game.Host.RunUntil("level 2", () => SceneLoader.ActiveBuildIndex == 2 && GameManager.Instance is { IsStarted: true }, 60);

        Assert.Equal(1, StartAndCache.Instance!.WinTimes);
        // Four seconds outlast the three after which an unrewarded skip shows its tip again.
        game.Host.Advance(4);
        Assert.False(UIManager.Instance!.imgTip!.GameObject.ActiveSelf);
        Assert.False(UIManager.Instance.isOnUI);
    }

    [Fact]
    public void Retry_reloads_the_level_even_while_the_skip_tip_plays()
    {
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, guidance: true));
        game.StartGame();
        var first = UIManager.Instance!;
        Tap(game, first.BtnSkip!);
        Assert.True(first.imgTip!.GameObject.ActiveSelf);
        Tap(game, first.BtnRetry!);
        game.Host.RunFrames(2);
        // The scene index is 1 before and after a retry, so only a new UIManager proves that the
        // level was loaded again.
        Assert.NotSame(first, UIManager.Instance);
        Assert.Equal(1, SceneLoader.ActiveBuildIndex);
        Assert.False(UIManager.Instance!.isOnUI);
    }

    [Fact]
    public void Quitting_without_opening_the_wheel_or_the_shop_keeps_the_stored_draws_and_guns()
    {
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, prizeCount: 7, guidance: true));
        game.StartGame();
        // Read once the level runs, so the comparison covers what quitting does to the file and
        // not what starting does.
        var goods = File.ReadAllText(Path.Combine(game.DataDir, "Goods.json"));
        game.Runtime.Quit();
        Assert.Equal(7, game.SavedTc().prizeCount);
        Assert.Equal(goods, File.ReadAllText(Path.Combine(game.DataDir, "Goods.json")));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_token_icon_asks_for_a_token_once_two_seconds_after_it_appears(bool hasToken, bool shown)
    {
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, guidance: true),
            sdk: new StandInSettings { ActivitySeconds = 0, HasToken = hasToken });
        game.StartGame();
        var icon = GameObject.Find("Img_Token")!.GetComponent<Image>()!;
        Assert.False(icon.Enabled);
        // The waits bracket the two seconds: no call at 1.9 s, one at 2.1 s, and still only one at
        // 5.1 s.
        game.Host.Advance(1.9);
        Assert.Equal(0, game.SdkCalls("getHasToken"));
        game.Host.Advance(0.2);
        Assert.Equal(1, game.SdkCalls("getHasToken"));
        game.Host.Advance(3);
        Assert.Equal(1, game.SdkCalls("getHasToken"));
        Assert.Equal(shown, icon.Enabled);
    }
}

public class SafeAreaTests
{
    /// <summary>
    /// Each expected offset is the inset times 1920 over the screen height: 100 px on 2000 gives 96
    /// units, 44 px on 960 gives 88. The top offset is negative because it runs down from the upper
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(1080, 2000, 0, 0, 0f, 0f)]
    [InlineData(1080, 2000, 100, 0, 0f, -96f)]
    [InlineData(1080, 2000, 100, 50, 48f, -96f)]
    [InlineData(540, 960, 44, 20, 40f, -88f)]
    public void The_unsafe_bands_become_the_rectangles_offsets_in_canvas_units(int width, int height, int top, int bottom, float offsetMinY, float offsetMaxY)
    {
        using var host = new FrameStepper(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        host.Runtime.SafeAreaInsets = new ScreenInsets(top, bottom, 0, 0);
        var root = new GameObject("Canvas", ui: true);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        var go = new GameObject("Pin", ui: true);
        go.Transform.SetParent(root.Transform, false);
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        var safe = go.AddComponent<MySafeArea>();
        // The scaler is assigned before the first frame runs, since the component needs it to turn
        // pixels into canvas units.
        safe.canvasScaler = scaler;
        host.RunFrames(1);

        Assert.Equal(offsetMinY, rt.OffsetMin.Y, 3);
        Assert.Equal(offsetMaxY, rt.OffsetMax.Y, 3);
        Assert.Equal(0f, rt.OffsetMin.X);
        Assert.Equal(0f, rt.OffsetMax.X);
    }

    [Fact]
    public void The_hud_keeps_below_a_notch()
    {
        using var plain = new GameFixture(prepare: d => GameFixture.WriteTc(d, guidance: true));
        plain.StartGame();
        var coinsTop = ((RectTransform)GameObject.Find("Coins")!.Transform).ScreenRect.Y;
        plain.Runtime.SafeAreaInsets = new ScreenInsets(80, 0, 0, 0);
        // The level is loaded again so that a new HUD is laid out under the notch; the label must
        // then be looked up afresh.
        SceneLoader.LoadScene(1);
        plain.Host.RunFrames(3);
        var notchedTop = ((RectTransform)GameObject.Find("Coins")!.Transform).ScreenRect.Y;
        Assert.InRange(notchedTop - coinsTop, 79f, 81f);
    }
}
