/*
 * Checks that fast-forward and pause change only how quickly a turn is watched, never how it comes
 * out, and that both give way properly to panels, focus, restart and quit. Start builds a seeded
 * game at a fixed level, and the tests then fire by dragging and run frames until a condition
 * holds. The main comparison plays the same three turns twice and matches the full game state as
 * text. Time is global state shared by the tests' games, so each test disposes its game.
 */
using System.Collections;
using Salvo.Engine;

namespace Salvo.Game.Tests.Gameplay;

public class FastForwardAndPauseTests
{
    /// <summary>
    /// Serves both as the saved level to start from and as the scene's build index in the restart
    /// test.
    /// </summary>
    private const int Level = 3;

    /// <summary>
    /// The level is saved after the fixture is made and before the game starts, so that the start
    /// finds it. The fixed seed makes two games comparable. The caller owns the returned game and
    /// has to dispose it.
    /// </summary>
    private static (GameFixture Game, ExitZone Exit, SpawnBalls Shooter, FastForward Ff) Start(int seed = 5)
    {
        var game = new GameFixture(seed);
        Prefs.SetInt("Level", Level);
        game.StartGame();
        return (game, GameObject.FindObjectOfType<ExitZone>()!, GameObject.FindObjectOfType<SpawnBalls>()!, GameObject.FindObjectOfType<FastForward>()!);
    }

    /// <summary>
    /// The path starts below the canvas, as in "PausePanel/Card/Btn_Quit".
    /// </summary>
    private static Button Control(string path) => GameObject.Find("Canvas(Clone)")!.Transform.Find(path)!.GameObject.GetComponent<Button>()!;

    /// <summary>What a turn leaves behind: the game time, each obstacle's place and health, the coins, the turns and the saved files.</summary>
    private static string State(GameFixture game, ExitZone exit)
        => FormattableString.Invariant($"time {Time.TimeAsDouble:R} turns {exit.TurnsCompleted} coins {GameManager.Instance!.TotalCoin} out {exit.BallsTakenOut}\n")
            + game.ObstaclesAndSaves();

    /// <summary>
    /// Plays three aimed turns of a level, doing <paramref name="how"/> once each salvo has fired its last
    /// ball, and returns the state after the last turn.
    /// </summary>
    private static string PlayThreeTurns(string how)
    {
        var (game, exit, shooter, ff) = Start();
        // The variable exists only so that the game is disposed when the method ends.
        using var _ = game;
        float[] aims = [-40, 25, 70];
        for (var turn = 0; turn < aims.Length; turn++)
        {
            // Waiting until the shooter is armed keeps a drag from being lost between turns; the
            // number is a limit in frames, after which the wait gives up.
            game.Host.RunUntil("the shooter to be armed", () => shooter.checkObstaclesTransformPosition, 900);
            game.DragAndFire(aims[turn]);
            game.Host.RunUntil("the last ball", () => shooter.LastBallFired, 300);
            game.Host.RunFrames(3);
            // A name without a case, such as "nothing", changes nothing and gives the run to
            // compare with.
            switch (how)
            {
                case "space":
                    game.TapKey(Key.Space);
                    Assert.Equal(2, Time.Speed);
                    game.Host.RunFrames(5);
                    game.TapKey(Key.Space);
                    Assert.Equal(4, Time.Speed);
                    break;
                case "button":
                    game.Tap(ff.button!);
                    Assert.Equal(2, Time.Speed);
                    break;
                case "pause":
                    game.TapKey(Key.Escape);
                    Assert.Equal(0, Time.TimeScale);
                    // These 90 frames pass at time scale 0. They must not show in the state, which
                    // includes the game time.
                    game.Host.RunFrames(90);
                    game.TapKey(Key.Escape);
                    Assert.Equal(1, Time.TimeScale);
                    break;
            }
            game.Host.RunUntil($"turn {turn + 1} to end", () => exit.TurnsCompleted == turn + 1, 60 * 30);
            // The end of a turn drops the speed to 1, so each turn starts from the same point of
            // the cycle.
            Assert.Equal(1, Time.Speed);
        }
        // The state is built before the game is disposed on return.
        return State(game, exit);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("button")]
    [InlineData("pause")]
    public void Fast_forward_or_a_pause_gives_the_same_turns_as_normal_play(string how)
    {
        var normal = PlayThreeTurns("nothing");
        // Guards the comparison: two runs that both stopped early would also be equal.
        Assert.Contains("turns 3", normal, StringComparison.Ordinal);
        // The text holds the game time in round-trip format, so even a difference of one step in
        // the simulation fails the test.
        Assert.Equal(normal, PlayThreeTurns(how));
    }

    /// <summary>
    /// Follows the button through one turn. Before the last ball has left, Space must not touch the
    /// speed.
    /// </summary>
    [Fact]
    public void The_button_comes_with_the_last_ball_doubles_up_to_four_and_back_and_goes_at_the_end_of_the_turn()
    {
        var (game, exit, shooter, ff) = Start();
        using var _ = game;
        game.TapKey(Key.Space);
        Assert.Equal(1, Time.Speed);
        game.DragAndFire(0);
        game.Host.RunFrames(5);
        Assert.False(ff.IsShown);
        game.TapKey(Key.Space);
        Assert.Equal(1, Time.Speed);

        game.Host.RunUntil("the button", () => ff.IsShown, 300);
        Assert.True(shooter.LastBallFired);
        Assert.Equal("1×", ff.label!.Value);
        var speeds = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            game.TapKey(Key.Space);
            speeds.Add(Time.Speed);
        }
        // From 1 the four presses go to 2, to 4, round to 1, and to 2 again.
        Assert.Equal([2, 4, 1, 2], speeds);
        Assert.Equal("2×", ff.label.Value);

        game.Host.RunUntil("the end of the turn", () => exit.TurnsCompleted == 1, 60 * 30);
        Assert.Equal(1, Time.Speed);
        Assert.False(ff.IsShown);
    }

    /// <summary>
    /// The speed is raised to 4 first, so that a drop to 1 can only come from the panel. It is
    /// checked right after the tap, with no frames to wait.
    /// </summary>
    [Theory]
    [InlineData("shop")]
    [InlineData("pause")]
    public void A_panel_that_opens_ends_fast_forward(string panel)
    {
        var (game, _, _, ff) = Start();
        using var __ = game;
        game.DragAndFire(0);
        game.Host.RunUntil("the button", () => ff.IsShown, 300);
        game.TapKey(Key.Space);
        game.TapKey(Key.Space);
        Assert.Equal(4, Time.Speed);
        if (panel == "shop")
        {
            game.Tap(UIManager.Instance!.BtnShop!);
        }
        else
        {
            game.Tap(Control("RightPin/Btn_Pause"));
        }
        Assert.Equal(1, Time.Speed);
        Assert.False(ff.IsShown);
    }

    [Fact]
    public void A_control_the_keyboard_focused_takes_the_space_bar_from_fast_forward()
    {
        var (game, _, _, ff) = Start();
        using var __ = game;
        game.DragAndFire(0);
        game.Host.RunUntil("the button", () => ff.IsShown, 300);
        // A click leaves the button focused but not shown so: the space bar stays with fast-forward, once a press.
        game.Tap(ff.button!);
        game.TapKey(Key.Space);
        // The click made it 2 and Space makes it 4. If Space had worked both as the shortcut and
        // as a press of the focused button, it would have gone on to 1.
        Assert.Equal(4, Time.Speed);
        game.TapKey(Key.Tab);
        Assert.True(game.Runtime.UiEvents.FocusVisible);
        var focused = game.Runtime.UiEvents.CurrentSelectedGameObject!;
        Assert.NotEqual(ff.button!.GameObject, focused);
        // Tab to the button: then the space bar presses it, still once.
        game.TapUntilFocused(Key.Tab, ff.button.GameObject, 12);
        game.TapKey(Key.Space);
        // One press takes 4 to 1; a double one would have ended at 2.
        Assert.Equal(1, Time.Speed);
    }

    /// <summary>
    /// Counts one wait of a second in game time, as a probe for whether a pause holds scaled
    /// routines.
    /// </summary>
    private sealed class Timer : Behaviour
    {
        public int Waited;

        protected override void Start() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            Waited++;
        }
    }

    /// <summary>
    /// The timer runs for 30 frames, about half its second, before the pause. The 120 paused frames
    /// would be more than enough to finish it if it ran on real time, and the 60 frames after
    /// resuming do finish it.
    /// </summary>
    [Fact]
    public void Pause_freezes_the_balls_and_scaled_timers_until_resumed_and_the_ui_keeps_working()
    {
        var (game, _, _, ff) = Start();
        using var __ = game;
        game.DragAndFire(30);
        game.Host.RunUntil("the last ball", () => ff.IsShown, 300);
        var timer = new GameObject("timer").AddComponent<Timer>();
        game.Host.RunFrames(30);

        var menu = GameObject.FindObjectOfType<PauseMenu>()!;
        game.TapKey(Key.Escape);
        Assert.True(menu.IsPaused);
        Assert.True(GameManager.Instance!.IsOnUI());
        var balls = game.Runtime.Objects.Where(b => b.GetComponent<DestroyingBall>() is not null).ToArray();
        Assert.NotEmpty(balls);
        // The positions must be copied into an array here. Left as a lazy query, they would be
        // read again at the comparison and always match themselves.
        var at = balls.Select(b => b.Transform.Position).ToArray();
        var gameTime = Time.TimeAsDouble;
        game.Host.RunFrames(120);
        Assert.Equal(at, balls.Select(b => b.Transform.Position));
        Assert.Equal(gameTime, Time.TimeAsDouble);
        Assert.Equal(0, timer.Waited);
        Assert.False(ff.IsShown);
        // The overlay's intro runs on unscaled time, and its buttons are in the keyboard's reach.
        Assert.True(UIManager.Instance!.pausePanel!.GetComponent<PanelIntro>()!.IsShown);
        game.TapKey(Key.Tab);
        Assert.True(GameFixture.IsUnder(game.Runtime.UiEvents.CurrentSelectedGameObject!.Transform, UIManager.Instance.pausePanel.Transform));

        // Escape while paused resumes.
        game.TapKey(Key.Escape);
        Assert.False(menu.IsPaused);
        Assert.False(GameManager.Instance.IsOnUI());
        game.Host.RunFrames(60);
        // Balls that have gone since are left out and replaced by zero vectors, which keeps both
        // sequences the same length, so the difference must lie in the values.
        Assert.NotEqual(at, balls.Where(b => b.IsAlive).Select(b => b.Transform.Position).Concat(Enumerable.Repeat(Vector3.Zero, balls.Count(b => !b.IsAlive))));
        Assert.Equal(1, timer.Waited);
    }

    /// <summary>
    /// Escape goes to what is open: shop and wheel are closed by it and no pause follows, while the
    /// tutorial does not stand in its way.
    /// </summary>
    [Fact]
    public void The_pause_overlay_opens_over_the_tutorial_but_not_over_another_panel_and_escape_closes_the_shop_or_the_wheel()
    {
        var (game, _, _, _) = Start();
        using var __ = game;
        var menu = GameObject.FindObjectOfType<PauseMenu>()!;
        // The tutorial's hint is played through, so the card opens over it, and leaves it as it was.
        UIManager.Instance!.OpenPanel(Panel.GuidancePanel);
        game.Host.RunFrames(1);
        game.TapKey(Key.Escape);
        Assert.True(menu.IsPaused);
        game.TapKey(Key.Escape);
        Assert.False(menu.IsPaused);
        Assert.True(UIManager.Instance.guidancePanel!.GameObject.ActiveSelf);
        // Put away so that the checks on the shop start with no panel open.
        UIManager.Instance.ClosePanel(Panel.GuidancePanel, false);

        game.Tap(UIManager.Instance.BtnShop!);
        Assert.True(UIManager.Instance.shopPanel!.GameObject.ActiveSelf);
        game.TapKey(Key.Escape);
        Assert.False(menu.IsPaused);
        Assert.Equal(1, Time.TimeScale);
        // Closing takes some frames, so the panel is only checked after these.
        game.Host.RunFrames(30);
        Assert.False(UIManager.Instance.shopPanel.GameObject.ActiveSelf);
        Assert.False(GameManager.Instance!.IsOnUI());

        game.Tap(UIManager.Instance.BtnLuckyDraw!);
        Assert.True(UIManager.Instance.luckyDrawPanel!.GameObject.ActiveSelf);
        game.TapKey(Key.Escape);
        game.Host.RunFrames(30);
        Assert.False(UIManager.Instance.luckyDrawPanel.GameObject.ActiveSelf);
        Assert.False(menu.IsPaused);

        // With nothing open, Escape pauses again.
        game.TapKey(Key.Escape);
        Assert.True(menu.IsPaused);
    }

    /// <summary>
    /// A turn is completed first, so that a count of zero afterwards shows a fresh level and not
    /// one that was merely resumed.
    /// </summary>
    [Fact]
    public void Restart_from_the_pause_overlay_plays_the_level_again_at_normal_time()
    {
        var (game, exit, _, _) = Start();
        using var __ = game;
        game.DragAndFire(0);
        game.Host.RunUntil("the end of the turn", () => exit.TurnsCompleted == 1, 60 * 30);
        var before = GameManager.Instance;
        game.OpenPause(Control("RightPin/Btn_Pause"));
        Assert.Equal(0, Time.TimeScale);
        game.Tap(Control("PausePanel/Card/Btn_Restart"));
        // The old manager may still be in place for some frames, so the wait asks for a different
        // instance that has also started.
        game.Host.RunUntil("the level to start again", () => GameManager.Instance is { IsStarted: true } gm && gm != before, 60);
        Assert.Equal(Level, SceneLoader.ActiveBuildIndex);
        Assert.Equal(0, GameObject.FindObjectOfType<ExitZone>()!.TurnsCompleted);
        // The pause had set the scale to 0; without a reset the new level would stand still.
        Assert.Equal(1, Time.TimeScale);
        Assert.False(GameManager.Instance!.IsOnUI());
    }

    [Fact]
    public void Quit_from_the_pause_overlay_takes_the_quit_path()
    {
        var (game, _, _, _) = Start();
        using var __ = game;
        game.OpenPause(Control("RightPin/Btn_Pause"));
        game.Tap(Control("PausePanel/Card/Btn_Quit"));
        // Quitting only shows as a flag on the runtime, so the test can go on and read it.
        Assert.True(game.Runtime.QuitRequested);
    }
}
