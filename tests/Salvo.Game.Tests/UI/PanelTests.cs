/*
 * Checks how panels change state: in what order their hooks run, and what opening and closing
 * through the UI manager does. RecordingPanel logs its hooks for the one test that calls
 * SetWndState directly. The other tests start a whole game through GameFixture and then work
 * through UIManager.Instance, which they read only after StartGame. EnableProbe catches the moment
 * a panel becomes active, so a test can tell what had happened by then.
 */
using Salvo.DeviceStandIn;
using Salvo.Engine;

namespace Salvo.Game.Tests.UI;

/// <summary>A panel that writes down its hooks, to show the order of a state change.</summary>
internal sealed class RecordingPanel : UIRoot
{
    public List<string> Hooks { get; } = new();

    /// <summary>
    /// The entry holds the active flag as Init finds it, so "init:True" proves the object was shown
    /// before it was initialised.
    /// </summary>
    public override void Init()
    {
        Hooks.Add("init:" + GameObject.ActiveSelf);
        base.Init();
    }

    public override void Inter() => Hooks.Add("inter");

    /// <summary>
    /// "exit:True" proves that Exit runs while the object is still active, although the same state
    /// change then hides it.
    /// </summary>
    public override void Exit() => Hooks.Add("exit:" + GameObject.ActiveSelf);
}

/// <summary>Runs an action each time its object becomes active.</summary>
internal sealed class EnableProbe : Behaviour
{
    /// <summary>
    /// Null until a test assigns it, which can only happen after AddComponent has returned; an
    /// enable before that does nothing.
    /// </summary>
    public Action? OnEnabled;

    protected override void OnEnable() => OnEnabled?.Invoke();
}

public class PanelTests
{
    /// <summary>
    /// The rows cover opening with and without Init, and hiding with and without Exit. Hiding
    /// without Exit runs no hook at all, so the joined list is the empty string.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true, "init:True,inter")]
    [InlineData(false, false, true, false, "exit:True")]
    [InlineData(true, false, false, true, "inter")]
    [InlineData(false, false, false, false, "")]
    public void A_state_change_exits_then_shows_or_hides_then_initialises_then_enters(bool active, bool init, bool exit, bool inter, string expected)
    {
        // Never read again: it keeps the stepper alive while the objects exist and disposes of it
        // when the test ends.
        using var host = new FrameStepper(new RuntimeOptions());
        var panel = new GameObject("P").AddComponent<RecordingPanel>();
        panel.SetWndState(active, init, exit, inter);
        Assert.Equal(expected, string.Join(",", panel.Hooks));
        Assert.Equal(active, panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_opening_in_a_level_initialises_once_and_later_openings_only_enter()
    {
        using var game = new GameFixture();
        game.StartGame();
        var ui = UIManager.Instance!;
        // Drops what the start logged, so the count below covers only the openings made here.
        game.Host.ClearLogs();

        Assert.False(ui.IsInitialised(ui.winGamePanel!));
        ui.OpenPanel(Panel.WinGamePanel);
        ui.ClosePanel(Panel.WinGamePanel, false);
        ui.OpenPanel(Panel.WinGamePanel);
        Assert.True(ui.IsInitialised(ui.winGamePanel!));
        // Two openings but one entry: the second finds the panel initialised already.
        Assert.Equal(1, game.Host.CountLog("WinGamePanel", LogLevel.Info));

        ui.OpenPanel(Panel.ShopPanel);
        Assert.True(ui.IsInitialised(ui.shopPanel!));
        Assert.True(ui.isOnUI);
    }

    [Fact]
    public void The_third_win_asks_for_an_interstitial_before_the_panel_shows_and_reports_the_level()
    {
        // The interstitial closes by itself after half a second, as the test never dismisses it.
        using var game = new GameFixture(sdk: new StandInSettings { ActivitySeconds = 0, InterstitialAutoCloseSeconds = 0.5 });
        game.StartGame();
        game.WaitForAds();
        var ui = UIManager.Instance!;
        var askedWhenShown = new List<bool>();
        // Calls made while starting are the baseline; only a rise above it counts as a request
        // from a win.
        var before = game.SdkCalls("showInterPage");
        // The comparison runs inside OnEnable, so a true entry means the request was made before
        // the panel became active, not merely during the same opening.
        ui.winGamePanel!.GameObject.AddComponent<EnableProbe>().OnEnabled = () => askedWhenShown.Add(game.SdkCalls("showInterPage") > before);
        for (var win = 1; win <= 3; win++)
        {
            ui.OpenPanel(Panel.WinGamePanel);
            ui.ClosePanel(Panel.WinGamePanel, false);
        }
        Assert.Equal(new[] { false, false, true }, askedWhenShown);
        // The third win has set the counter back to zero, ready for the next round of three.
        Assert.Equal(0, StartAndCache.Instance!.WinTimes);
        Assert.Equal(3, game.Host.CountLog("pass level:1", LogLevel.Info));
        // Lets reports still under way arrive before the list of calls is read.
        game.Device.WaitIdle();
        var reports = game.Device.Calls.Where(c => c.Method == "updateLevel").ToList();
        Assert.Equal(3, reports.Count);
        Assert.All(reports, c => Assert.Equal(1, c.Args[0]));
    }

    [Fact]
    public void Opening_the_tutorial_after_it_was_passed_or_the_tips_or_all_changes_nothing_and_closing_all_runs_no_exit()
    {
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, guidance: true));
        game.StartGame(keepTutorial: true);
        var ui = UIManager.Instance!;
        // The fresh player below starts with the same keepTutorial argument and does see the
        // panel, so here it is the saved guidance flag that hides it.
        Assert.False(ui.guidancePanel!.GameObject.ActiveSelf);

        ui.OpenPanel(Panel.GuidancePanel);
        ui.OpenPanel(Panel.PrizeTipPanel);
        ui.OpenPanel(Panel.All);
        Assert.False(ui.guidancePanel.GameObject.ActiveSelf);
        Assert.False(ui.tipMgr!.GameObject.ActiveSelf);

        // The shop's Exit would leave the on UI state; closing everything without exit keeps it.
        ui.Sm!.shopCB!();
        Assert.True(ui.shopPanel!.GameObject.ActiveSelf);
        Assert.True(ui.isOnUI);
        ui.ClosePanel(Panel.All, false);
        Assert.False(ui.shopPanel.GameObject.ActiveSelf);
        Assert.True(ui.isOnUI);
    }

    [Fact]
    public void A_fresh_player_sees_the_tutorial_and_its_ok_button_hides_it_without_touching_the_save()
    {
        using var game = new GameFixture();
        game.StartGame(keepTutorial: true);
        var ui = UIManager.Instance!;
        Assert.True(ui.guidancePanel!.GameObject.ActiveSelf);
        // Taken before the button is pressed, to compare the whole file afterwards.
        var tc = File.ReadAllText(Path.Combine(game.DataDir, "TC.json"));

        game.Host.RunFrames(1);
        Assert.Equal("0", ui.guidancePanel.ani!.State);
        var ok = ui.guidancePanel.btnOK!;
        // Press and Release take screen coordinates, so the button's centre is read from its
        // screen rectangle.
        var at = ((RectTransform)ok.Transform).ScreenRect.Center;
        game.Host.Press(at.X, at.Y);
        // The frame between press and release lets the game see the touch go down before it lifts;
        // the frame after the release handles the click.
        game.Host.RunFrames(1);
        game.Host.Release(at.X, at.Y);
        game.Host.RunFrames(1);

        Assert.False(ui.guidancePanel.GameObject.ActiveSelf);
        Assert.Equal(tc, File.ReadAllText(Path.Combine(game.DataDir, "TC.json")));
    }
}
