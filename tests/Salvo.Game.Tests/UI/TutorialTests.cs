/*
 * Plays the first level with the tutorial over it and checks what puts the overlay away, what the
 * same input does to the gun, and where the overlay's parts lie. Start builds the game and hands
 * back the tutorial, the gun and the shooter; the caller owns the game and must dispose it. Input
 * is set on the host and takes effect when frames are run, so each test steps frames between an
 * action and its checks. The last test compares screen rectangles of the overlay with those of the
 * obstacles.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.UI;

/// <summary>The tutorial overlay: played through, put away by the first aim, and clear of the first level's obstacles.</summary>
public class TutorialTests
{
    /// <summary>A fresh player's first level, with the tutorial over it (its first frame run, so its button is wired).</summary>
    private static (GameFixture Game, GuidancePanel Tutorial, RotateGun Gun, SpawnBalls Shooter) Start()
    {
        // No save is prepared, so the player counts as new and the tutorial comes up.
        var game = new GameFixture();
        game.StartGame(keepTutorial: true);
        var tutorial = UIManager.Instance!.guidancePanel!;
        Assert.True(tutorial.GameObject.ActiveSelf);
        return (game, tutorial, GameManager.Instance!.rotateGun!, GameManager.Instance.spawnBalls!);
    }

    /// <summary>
    /// The raw text of the save, compared before and after to show that nothing in it was
    /// rewritten.
    /// </summary>
    private static string Tc(GameFixture game) => File.ReadAllText(Path.Combine(game.DataDir, "TC.json"));

    [Fact]
    public void A_drag_on_the_field_puts_the_tutorial_away_aims_at_once_and_fires_when_let_go()
    {
        var (game, tutorial, gun, shooter) = Start();
        // Start leaves the fixture open; this disposes it when the test ends, also when a check
        // fails.
        using var _ = game;
        var fired = 0;
        shooter.Fired += _ => fired++;
        var tc = Tc(game);
        var x = game.Runtime.ScreenWidth / 2f;
        var y = game.Runtime.ScreenHeight / 2f;

        // The pointer is pressed and kept down, so the overlay must go on the press itself and not
        // on the release.
        game.Host.Press(x, y);
        game.Host.RunFrames(1);
        Assert.False(tutorial.GameObject.ActiveSelf);
        Assert.True(shooter.trajectory!.ActiveSelf);
        game.Host.MoveTo(x + 10, y);
        game.Host.RunFrames(1);
        // The angle is the 10 px moved times the rotation rate, so the press that closed the
        // tutorial already counted as the drag's starting point.
        Assert.Equal(10 * gun.rotationRate, gun.Angle, 3);
        Assert.True(shooter.trajectory.ActiveSelf);

        game.Host.Release(x + 10, y);
        // The first ball does not have to leave in the frame of the release; the shooter has 20
        // frames to fire it.
        game.Host.RunFrames(20);
        Assert.True(fired > 0, "letting go of the first drag fired nothing");
        Assert.Equal(10 * gun.rotationRate, gun.Angle, 3);
        // Putting the tutorial away saves nothing: it is passed when the first zone is cleared.
        Assert.Equal(tc, Tc(game));
        Assert.False(StartAndCache.Instance!.isCompleteGuidance);
    }

    public enum Way { KeyLeft, KeyD, PadRight, Stick, Space, Enter, PadA }

    /// <summary>
    /// The sign of the second value is the side the gun must turn to. Zero marks an input that
    /// fires instead of turning.
    /// </summary>
    [Theory]
    [InlineData(Way.KeyLeft, -1f)]
    [InlineData(Way.KeyD, 1f)]
    [InlineData(Way.PadRight, 1f)]
    [InlineData(Way.Stick, 1f)]
    [InlineData(Way.Space, 0f)]
    [InlineData(Way.Enter, 0f)]
    [InlineData(Way.PadA, 0f)]
    public void The_keys_and_the_pad_put_the_tutorial_away_and_act_in_the_same_frame(Way way, float side)
    {
        var (game, tutorial, gun, shooter) = Start();
        using var _ = game;
        var fired = 0;
        shooter.Fired += _ => fired++;
        var input = game.Host.Input;
        var tc = Tc(game);

        // The input is set and never released, so it is still held in the single frame that
        // follows.
        switch (way)
        {
            case Way.KeyLeft: input.SetKey(Key.Left, true); break;
            case Way.KeyD: input.SetKey(Key.D, true); break;
            case Way.PadRight: input.Pad.SetButton(GamepadButton.DpadRight, true); break;
            case Way.Stick: input.Pad.SetAxis(GamepadAxis.LeftX, 1f); break;
            case Way.Space: input.SetKey(Key.Space, true); break;
            case Way.Enter: input.SetKey(Key.Enter, true); break;
            case Way.PadA: input.Pad.SetButton(GamepadButton.A, true); break;
        }
        game.Host.RunFrames(1);
        Assert.False(tutorial.GameObject.ActiveSelf);
        if (side != 0f)
        {
            Assert.Equal(side > 0, gun.Angle > 0);
            // Needed for the left turn: an angle of 0 is not above 0 either, and would pass the
            // check before this one.
            Assert.NotEqual(0f, gun.Angle);
            Assert.True(shooter.trajectory!.ActiveSelf);
        }
        else
        {
            // After one frame the shooter is already busy with the shot, though the balls are only
            // counted 20 frames later.
            Assert.False(shooter.CanFire);
            game.Host.RunFrames(20);
            Assert.True(fired > 0, $"{way} over the tutorial fired nothing");
        }
        Assert.Equal(tc, Tc(game));
    }

    [Fact]
    public void Its_ok_button_is_still_reached_by_the_keyboard_and_up_and_down_keys_leave_the_tutorial_shown()
    {
        var (game, tutorial, gun, _) = Start();
        using var _ = game;
        // Up and Down move neither the gun nor the overlay, unlike the left and right keys.
        game.TapKey(Key.Up);
        game.TapKey(Key.Down);
        Assert.True(tutorial.GameObject.ActiveSelf);
        // Tab until the OK button has the focus; Enter then presses it and does not fire.
        game.TapUntilFocused(Key.Tab, tutorial.btnOK!.GameObject, 12);
        game.TapKey(Key.Enter);
        Assert.False(tutorial.GameObject.ActiveSelf);
        // The shooter is still free, so Enter went to the focused button. Without that focus the
        // same key closes the tutorial and fires.
        Assert.True(GameManager.Instance!.spawnBalls!.CanFire);
        Assert.Equal(0f, gun.Angle);
    }

    [Fact]
    public void The_tutorial_showing_allocates_nothing_once_warm()
    {
        var (game, tutorial, _, _) = Start();
        using var _ = game;
        // Past the start's one-off work (the advertisements are registered about two seconds in).
        game.WaitForAds();
        game.Host.RunFrames(60);
        // Keeps the worst single frame, so one allocation in any of the 60 frames fails the test.
        var most = 0L;
        for (var i = 0; i < 60; i++)
        {
            // The counter covers this thread only, so work on other threads does not disturb the
            // measurement.
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.RunFrames(1);
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Confirms that the overlay was still up, and so that the frames measured were the ones
        // meant.
        Assert.True(tutorial.GameObject.ActiveSelf);
        Assert.Equal(0, most);
    }

    /// <summary>An obstacle's outline on the screen, its turn included.</summary>
    private static RectF OnScreen(GameFixture game, Transform obstacle)
    {
        // The limits start at the opposite extremes, so the first corner replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // The four values of i give the corners of a unit square about the origin, from (-0.5,
            // -0.5) to (0.5, 0.5). The obstacle's matrix sizes and turns them, and the result is
            // the upright box around them: a unit square turned by 45 degrees gives a box about
            // 1.41 wide.
            var corner = new Vector3(i % 2 == 0 ? -0.5f : 0.5f, i < 2 ? -0.5f : 0.5f, 0);
            var p = game.ScreenOf(Vector3.Transform(corner, obstacle.LocalToWorld));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Strict comparisons, so rectangles that share only an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(540, 1200)]
    [InlineData(720, 960)]
    [InlineData(1920, 1080)]
    [InlineData(900, 600)]
    [InlineData(2560, 1080)]
    public void Its_words_hand_and_button_cover_no_obstacle_of_the_first_level(int width, int height)
    {
        var (game, tutorial, _, _) = Start();
        using var _ = game;
        game.Resize(width, height);
        Assert.Equal(1, SceneLoader.ActiveBuildIndex);
        var obstacles = new List<RectF>();
        // Only the first zone's obstacles are gathered, those under the first child.
        var zone = GameObject.Find("Obstacles")!.Transform.GetChild(0);
        for (var i = 0; i < zone.ChildCount; i++)
        {
            obstacles.Add(OnScreen(game, zone.GetChild(i)));
        }
        // Guards against an empty or changed zone, where the overlap checks would pass without
        // testing what they should.
        Assert.Equal(4, obstacles.Count);
        var field = ((RectTransform)UIManager.Instance!.controller!.Transform).ScreenRect;
        // The hand sweeps and presses: look at it over a whole round of its animation.
        for (var frame = 0; frame < 150; frame += 5)
        {
            // Sampling every fifth of 150 frames gives 30 looks, and each part is measured afresh
            // because the hand moves.
            foreach (var name in new[] { "txtTitle", "txtSub", "txtKeys", "Track", "ImgGuidanceAni", "Btn_OK" })
            {
                var part = ((RectTransform)tutorial.Transform.Find(name)!).ScreenRect;
                foreach (var o in obstacles)
                {
                    Assert.False(Overlap(part, o), $"{name} {part} covers an obstacle at {o} on {width}x{height}");
                }
                Assert.True(part.Y >= 0 && part.YMax <= height - FieldFraming.BannerPixels(height) + 0.5f, $"{name} {part} is off the field on {width}x{height}");
            }
            game.Host.RunFrames(5);
        }
        // The button is where a press reaches it, and the field's middle is the field's, not the overlay's.
        var ok = ((RectTransform)tutorial.btnOK!.Transform).ScreenRect.Center;
        // The topmost thing at the button's centre must be the button, with nothing over it to
        // take the press.
        Assert.Same(tutorial.btnOK.GameObject, game.Runtime.UiEvents.HitTest(ok)!.GameObject);
        // At the field's centre the hit must pass the overlay and reach the controller, or a drag
        // begun there would not aim.
        Assert.Same(UIManager.Instance.controller.GameObject, game.Runtime.UiEvents.HitTest(field.Center)!.GameObject);
    }
}
