/*
 * Plays whole levels headless to check that aiming by keys, d-pad, stick and drag turns the gun by
 * exact angles, fires along them, and can be called off without a shot. Each test but the last
 * builds a Level, which starts a game and records the direction of each ball fired. Input is set
 * as held state and takes effect only when frames are run, so the order is set, run frames, then
 * assert. Turn reads the small text language of the theory rows and drives the Level with it. The
 * last test instead plays a timed input script through a game session.
 */
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Game.Tests.Gameplay;

/// <summary>Aiming by the keyboard and the gamepad, and calling a shot off.</summary>
public class AimControlsTests
{
    /// <summary>
    /// A started game with the gun, the shooter and a log of shots at hand. The test owns it and
    /// must dispose it, which disposes the game fixture.
    /// </summary>
    private sealed class Level : IDisposable
    {
        /// <summary>
        /// The game has to be started before the gun and shooter are read, since both are taken
        /// from the running GameManager. The log list is ready by then, because property
        /// initializers run before the constructor body. The handler reads the shooter's forward
        /// axis at the moment of the event, so later turns of the gun do not alter what was logged.
        /// </summary>
        public Level()
        {
            Game = new GameFixture();
            Game.StartGame();
            Gun = GameManager.Instance!.rotateGun!;
            Shooter = GameManager.Instance.spawnBalls!;
            Shooter.Fired += _ => Fired.Add(Shooter.Transform.Forward);
        }

        public GameFixture Game { get; }

        public RotateGun Gun { get; }

        public SpawnBalls Shooter { get; }

        /// <summary>The way each ball fired was pushed: the shooter's forward axis as it left.</summary>
        public List<Vector3> Fired { get; } = new();

        public InputState Input => Game.Host.Input;

        /// <summary>
        /// Looks at the guide object's own active flag, so a hidden parent would not count as a
        /// hidden guide.
        /// </summary>
        public bool GuideShown => Shooter.trajectory!.ActiveSelf;

        /// <summary>
        /// Read from the transform rather than from the gun's own Angle, so a test can check that
        /// the two agree. Turns to the left come out negative.
        /// </summary>
        public float Angle => MathUtil.Signed(Gun.Transform.EulerAngles.Z);

        public void Frames(int n) => Game.Host.RunFrames(n);

        public void Tap(Key key) => Game.Host.TapKey(key);

        public void Tap(GamepadButton button) => Game.Host.TapPad(button);

        /// <summary>Holds or lets go of a control by name: a gamepad button when it starts with "Pad" ("PadA"), else a key.</summary>
        public void Set(string control, bool down)
        {
            // The match is case-sensitive and at the start only, so "KeypadEnter" is still read as
            // a key, while "PadDpadLeft" becomes the button DpadLeft. A name that is in neither
            // enum makes Enum.Parse throw.
            if (control.StartsWith("Pad", StringComparison.Ordinal))
            {
                Input.Pad.SetButton(Enum.Parse<GamepadButton>(control[3..]), down);
            }
            else
            {
                Input.SetKey(Enum.Parse<Key>(control), down);
            }
        }

        /// <summary>Presses and lets go of a control by name (see <see cref="Set"/>), a frame each.</summary>
        public void Tap(string control)
        {
            // The control must be down for one frame and up for another: without the second frame,
            // two taps in a row would look like one long hold.
            Set(control, true);
            Frames(1);
            Set(control, false);
            Frames(1);
        }

        /// <summary>Runs until the salvo's first ball would have left the gun, and a little more.</summary>
        public void Settle() => Frames(20);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>The angle, in degrees, of a ball's flight as it leaves the gun, measured as the gun's angle is.</summary>
    private static float FlightAngle(Vector3 v) => MathF.Atan2(v.X, -v.Y) * MathUtil.Rad2Deg;

    /// <summary>
    /// How a row turns the gun: keys tapped ("Right", "Shift+Left", "PadDpadLeft", three times "3×D"), a key held
    /// for some frames after its first ("hold Right 60"), or the stick pushed for some frames ("stick 0.6 60").
    /// </summary>
    private static void Turn(Level level, string how)
    {
        // Words are split at single spaces, and the first one picks the form; anything but a hold
        // or a stick push is read as a list of taps.
        var words = how.Split(' ');
        switch (words[0])
        {
            case "hold":
            case "hold-shift":
                {
                    var shift = words[0] == "hold-shift";
                    // Shift goes down before the key, so that the key's very first step is already
                    // a fine one.
                    level.Input.SetKey(Key.LeftShift, shift);
                    var frames = int.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture);
                    level.Set(words[1], true);
                    // The extra frame is the one that makes the first step. "hold Right 60"
                    // therefore gives 1° at once, nothing more for 15 frames, then 45 frames of 1°
                    // each: 46°. With Shift it is 0.2° plus 45 times 0.25°, which is 11.45°.
                    level.Frames(1 + frames);
                    level.Set(words[1], false);
                    level.Input.SetKey(Key.LeftShift, false);
                    level.Frames(1);
                    break;
                }
            case "stick":
                // The axis keeps its value until it is set again, so it has to be centred below or
                // the gun would go on turning in later frames.
                level.Input.Pad.SetAxis(GamepadAxis.LeftX, float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
                level.Frames(int.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture));
                level.Input.Pad.SetAxis(GamepadAxis.LeftX, 0);
                level.Frames(1);
                break;
            default:
                foreach (var step in words)
                {
                    // "4×Shift+D" gives 4 times and the name "Shift+D"; a step without the sign is
                    // tapped once.
                    var times = step.Contains('×') ? int.Parse(step[..step.IndexOf('×')], System.Globalization.CultureInfo.InvariantCulture) : 1;
                    var name = step.Contains('×') ? step[(step.IndexOf('×') + 1)..] : step;
                    var shift = name.StartsWith("Shift+", StringComparison.Ordinal);
                    // Drops the six characters of "Shift+", leaving a name that Set can parse.
                    name = shift ? name[6..] : name;
                    // Shift is set anew for each step and covers all its repeats. In "4×Shift+D
                    // Left" the four taps add 0.2° each and the plain Left takes off 1°, which
                    // ends at -0.2°.
                    level.Input.SetKey(Key.LeftShift, shift);
                    for (var i = 0; i < times; i++)
                    {
                        level.Tap(name);
                    }
                    level.Input.SetKey(Key.LeftShift, false);
                }
                break;
        }
    }

    /// <summary>
    /// Each row turns the gun from 0°, fires, and compares the ball's flight with the angle. The
    /// stick rows fit a dead zone of 0.2: at 0.6 the rate is (0.6 - 0.2) / (1 - 0.2), half of 60° a
    /// second, so 60 frames give 30°, and 0.15 gives nothing. The rows of 300 and 200 frames would
    /// pass 80° and show that the gun stops there.
    /// </summary>
    [Theory]
    // A tap is one degree (a fifth of one with Shift), whichever key or d-pad side.
    [InlineData("Right", "Space", 1f)]
    [InlineData("3×Left", "Enter", -3f)]
    [InlineData("D 2×A", "KeypadEnter", -1f)]
    [InlineData("Shift+Right", "Space", 0.2f)]
    [InlineData("4×Shift+D Left", "PadA", -0.2f)]
    [InlineData("2×PadDpadRight", "PadA", 2f)]
    // Held: the first step, then after a quarter of a second 60° a second (15° with Shift).
    [InlineData("hold Right 15", "Space", 1f)]
    [InlineData("hold Right 60", "Space", 46f)]
    [InlineData("hold-shift Left 60", "Enter", -11.45f)]
    [InlineData("hold PadDpadLeft 30", "PadA", -16f)]
    [InlineData("hold D 300", "Space", 80f)]
    // The stick: up to 60° a second, by how far past its dead zone it is pushed.
    [InlineData("stick 0.6 60", "PadA", 30f)]
    [InlineData("stick -1 30", "Space", -30f)]
    [InlineData("stick 0.15 60", "Space", 0f)]
    [InlineData("stick -1 200", "Space", -80f)]
    public void Keys_and_the_pad_turn_the_gun_by_their_steps_and_rates_and_fire_at_that_angle(string turn, string fire, float degrees)
    {
        using var level = new Level();
        Turn(level, turn);
        Assert.Equal(degrees, level.Gun.Angle, 3);
        Assert.Equal(degrees, level.Angle, 3);
        // The row inside the dead zone never starts an aim, so no guide is expected; it still
        // fires below, straight down at 0°.
        Assert.Equal(degrees != 0, level.GuideShown);
        Assert.Empty(level.Fired);

        level.Tap(fire);
        level.Settle();
        Assert.False(level.GuideShown);
        Assert.NotEmpty(level.Fired);
        Assert.Equal(degrees, FlightAngle(level.Fired[0]), 2);

        // The next turn starts from where the gun stands.
        level.Game.Host.RunUntil("the shooter to be armed", () => level.Shooter.CanFire, 60 * 30);
        level.Tap(Key.Right);
        // From -3° one tap gives -2°; from 80° the limit holds and the angle stays as it was.
        Assert.Equal(Math.Min(degrees + 1, RotateGun.MaxAngle), level.Gun.Angle, 3);
    }

    /// <summary>
    /// The ways to call an aim off. Letting go on the gun needs a drag, so it has no row with keys.
    /// </summary>
    public enum CallOff
    {
        Escape,
        PadB,
        RightClick,
        LetGoOnTheGun,
    }

    /// <summary>
    /// Each row first leaves the gun at 4° by a real shot, so that turning back to the last shot's
    /// angle can be told from turning back to zero.
    /// </summary>
    [Theory]
    [InlineData(CallOff.Escape, false)]
    [InlineData(CallOff.PadB, false)]
    [InlineData(CallOff.RightClick, false)]
    [InlineData(CallOff.LetGoOnTheGun, false)]
    [InlineData(CallOff.Escape, true)]
    [InlineData(CallOff.PadB, true)]
    [InlineData(CallOff.RightClick, true)]
    public void A_called_off_aim_fires_nothing_turns_the_gun_back_and_opens_no_pause(CallOff how, bool byKeys)
    {
        using var level = new Level();
        var menu = GameObject.FindObjectOfType<PauseMenu>()!;
        // The gun stands at 4° from the last shot when this aim begins.
        Turn(level, "4×Right");
        level.Tap(Key.Space);
        level.Game.Host.RunUntil("the shooter to be armed", () => level.Shooter.CanFire, 60 * 30);
        // Forgets the balls of the first shot, so that the empty list further down speaks for the
        // called-off aim alone.
        level.Fired.Clear();
        Assert.Equal(4f, level.Gun.Angle, 3);

        var gunAt = level.Game.ScreenOf(level.Gun.Transform.Position);
        if (byKeys)
        {
            // Keys turn on from where the gun stands: 4° plus the first 1° plus 15 frames of 1°
            // makes 20°.
            Turn(level, "hold Right 30");
            Assert.Equal(20f, level.Gun.Angle, 3);
        }
        else
        {
            // A drag sets the angle from its own length, half a degree a pixel from where it was
            // pressed, and does not add to the 4°: 60 pixels give 30°.
            level.Game.Host.Press(270, 600);
            level.Frames(1);
            level.Game.Host.MoveTo(330, 600);
            level.Frames(1);
            Assert.Equal(30f, level.Gun.Angle, 3);
        }
        Assert.True(level.GuideShown);

        switch (how)
        {
            case CallOff.Escape:
                level.Tap(Key.Escape);
                break;
            case CallOff.PadB:
                level.Tap(GamepadButton.B);
                break;
            case CallOff.RightClick:
                // The secondary button is held state as well, so it gets a frame down and a frame
                // up like a tapped key.
                level.Input.SetSecondary(true);
                level.Frames(1);
                level.Input.SetSecondary(false);
                level.Frames(1);
                break;
            case CallOff.LetGoOnTheGun:
                // Ten pixels beside the gun's centre still counts as on the gun.
                level.Game.Host.MoveTo(gunAt.X + 10, gunAt.Y);
                level.Frames(1);
                // On the gun the guide goes away: letting go there fires nothing.
                Assert.False(level.GuideShown);
                level.Game.Host.Release(gunAt.X + 10, gunAt.Y);
                level.Frames(1);
                break;
        }
        Assert.False(level.GuideShown);
        Assert.Equal(4f, level.Gun.Angle, 3);
        Assert.False(menu.IsPaused);
        // A drag still held goes on turning nothing, and fires nothing when let go.
        level.Game.Host.MoveTo(400, 600);
        // In the rows where the drag is still held, 400 is 130 pixels from the press and would
        // mean 65° if the drag still counted. In the other rows no button is down and this is only
        // a pointer moving.
        level.Frames(1);
        level.Game.Host.Release(400, 600);
        level.Frames(1);
        // Gives a ball fired by mistake the time to leave the gun before the list is checked.
        level.Settle();
        Assert.Empty(level.Fired);
        Assert.Equal(4f, level.Gun.Angle, 3);

        // Nothing called off now: Escape pauses, and the shooter is still armed for the next shot.
        level.Tap(Key.Escape);
        Assert.True(menu.IsPaused);
        // The second Escape resumes, since the drag that follows could not aim over the pause
        // card.
        level.Tap(Key.Escape);
        level.Game.Host.Press(270, 600);
        level.Frames(1);
        level.Game.Host.MoveTo(250, 600);
        level.Frames(1);
        level.Game.Host.Release(250, 600);
        level.Frames(1);
        level.Settle();
        Assert.NotEmpty(level.Fired);
        // The new drag is 20 pixels to the left, which is -10°, again without regard to the 4° the
        // gun stood at.
        Assert.Equal(-10f, FlightAngle(level.Fired[0]), 2);
    }

    /// <summary>
    /// The side arrows have two uses, and a visible focus decides between them: while it shows they
    /// move it, and once D has dropped it they turn the gun.
    /// </summary>
    [Fact]
    public void The_side_arrows_move_a_shown_focus_and_A_D_take_it_back_to_aiming()
    {
        using var level = new Level();
        var events = level.Game.Runtime.UiEvents;
        level.Tap(Key.Tab);
        var first = events.CurrentSelectedGameObject;
        Assert.True(events.FocusVisible);
        level.Tap(Key.Left);
        Assert.NotEqual(first, events.CurrentSelectedGameObject);
        Assert.True(events.FocusVisible);
        var second = events.CurrentSelectedGameObject;
        level.Tap(GamepadButton.DpadRight);
        Assert.NotEqual(second, events.CurrentSelectedGameObject);
        Assert.Equal(0f, level.Gun.Angle);
        Assert.False(level.GuideShown);

        // D aims, and the focus lets go: from then on the arrows aim and Space fires.
        level.Tap(Key.D);
        Assert.Null(events.CurrentSelectedGameObject);
        level.Tap(Key.Right);
        // One degree from D and one from Right: the tap that drops the focus also counts as an
        // aiming step.
        Assert.Equal(2f, level.Gun.Angle, 3);
        level.Tap(Key.Space);
        level.Settle();
        Assert.NotEmpty(level.Fired);
    }

    /// <summary>
    /// Pause card and shop take the controls for themselves. The risky moment is the press that
    /// closes a panel, because the same press could also reach the gun.
    /// </summary>
    [Fact]
    public void Over_a_panel_the_controls_move_its_focus_and_press_its_buttons_and_never_aim_or_fire()
    {
        using var level = new Level();
        var menu = GameObject.FindObjectOfType<PauseMenu>()!;
        var ui = UIManager.Instance!;
        var events = level.Game.Runtime.UiEvents;

        // Start pauses; over the card the stick, the d-pad and the arrows move the focus.
        level.Tap(GamepadButton.Start);
        Assert.True(menu.IsPaused);
        level.Input.Pad.SetAxis(GamepadAxis.LeftY, 0.9f);
        level.Frames(2);
        level.Input.Pad.SetAxis(GamepadAxis.LeftY, 0);
        level.Frames(1);
        Assert.Equal(ui.pausePanel!.btnSound!.GameObject, events.CurrentSelectedGameObject);
        // The cast gives the collection expression the type that a foreach cannot infer. These
        // taps may move the focus or press what it is on, so RESUME is then searched for rather
        // than reached by a fixed number of taps.
        foreach (var key in (ReadOnlySpan<Key>)[Key.Left, Key.Right, Key.Space, Key.Enter, Key.A, Key.D])
        {
            level.Tap(key);
        }
        level.Tap(GamepadButton.DpadRight);
        Assert.Equal(0f, level.Gun.Angle);
        Assert.False(level.GuideShown);
        Assert.Empty(level.Fired);
        level.Game.TapUntilFocused(GamepadButton.DpadDown, ui.pausePanel.btnResume!.GameObject, 8);
        // A presses RESUME, and only that: nothing fires in the frame its panel goes away.
        level.Tap(GamepadButton.A);
        Assert.False(menu.IsPaused);
        level.Settle();
        Assert.Empty(level.Fired);
        Assert.False(level.GuideShown);

        // Start again, and Start once more resumes; B closes the shop as Escape does.
        level.Tap(GamepadButton.Start);
        Assert.True(menu.IsPaused);
        level.Tap(GamepadButton.Start);
        Assert.False(menu.IsPaused);
        level.Game.Tap(ui.BtnShop!);
        Assert.True(ui.shopPanel!.GameObject.ActiveSelf);
        level.Frames(30);
        level.Tap(GamepadButton.B);
        // The panel stays active for some frames after B, so the test waits for it instead of
        // checking at once.
        level.Game.Host.RunUntil("the shop to close", () => !ui.shopPanel.GameObject.ActiveSelf, 60);
        Assert.False(menu.IsPaused);
    }

    /// <summary>
    /// Space both fires and speeds up. After the last ball it belongs to fast-forward, and while
    /// the pause card has the focus it belongs to the focused button.
    /// </summary>
    [Fact]
    public void Fast_forward_keeps_the_space_bar_after_the_last_ball_and_takes_the_right_bumper()
    {
        using var level = new Level();
        var ff = GameObject.FindObjectOfType<FastForward>()!;
        level.Tap(Key.Space);
        level.Game.Host.RunUntil("the last ball", () => ff.IsShown, 300);
        // Counted once the salvo is out, so any ball added by the presses below would show.
        var fired = level.Fired.Count;
        level.Tap(Key.Space);
        Assert.Equal(2, Time.Speed);
        level.Tap(GamepadButton.RightBumper);
        // Space took the speed from 1 to 2, and the bumper takes the next step of the same cycle,
        // to 4.
        Assert.Equal(4, Time.Speed);
        level.Tap(Key.Enter);
        level.Tap(GamepadButton.A);
        Assert.Equal(fired, level.Fired.Count);

        // Space that presses the pause card's RESUME does only that.
        var menu = GameObject.FindObjectOfType<PauseMenu>()!;
        var resume = UIManager.Instance!.pausePanel!.btnResume!.GameObject;
        level.Tap(Key.Escape);
        Assert.Equal(1, Time.Speed);
        level.Game.TapUntilFocused(Key.Tab, resume, 8);
        level.Tap(Key.Space);
        Assert.False(menu.IsPaused);
        Assert.True(ff.IsShown);
        // Had the same Space also reached fast-forward, the speed would be 2.
        Assert.Equal(1, Time.Speed);
    }

    /// <summary>
    /// Unlike a call-off, a pause leaves the gun where the drag put it: 40 pixels, so 20°. The shot
    /// is not spent either, and the shooter stays armed.
    /// </summary>
    [Fact]
    public void A_drag_held_while_a_pause_opens_fires_nothing_when_let_go_and_the_gun_keeps_its_angle()
    {
        using var level = new Level();
        var menu = GameObject.FindObjectOfType<PauseMenu>()!;
        level.Game.Host.Press(270, 600);
        level.Frames(1);
        level.Game.Host.MoveTo(310, 600);
        level.Frames(1);
        // Losing the application's focus is what opens the pause here, while the pointer is still
        // down.
        level.Game.Runtime.Focus = AppFocus.Unfocused;
        level.Frames(2);
        Assert.True(menu.IsPaused);
        Assert.False(level.GuideShown);
        // The pointer is let go under the pause; the test then resumes and waits, to see that no
        // shot was merely put off.
        level.Game.Host.Release(310, 600);
        level.Frames(1);
        level.Game.Runtime.Focus = AppFocus.Focused;
        level.Tap(Key.Escape);
        Assert.False(menu.IsPaused);
        level.Settle();
        Assert.Empty(level.Fired);
        Assert.Equal(20f, level.Gun.Angle, 3);
        Assert.True(level.Shooter.CanFire);
    }

    /// <summary>
    /// Measures single frames after a warm-up, since first-time work such as JIT compilation or
    /// growing lists may allocate and is not meant here.
    /// </summary>
    [Fact]
    public void Aiming_by_keys_and_the_stick_allocates_nothing_once_under_way()
    {
        using var level = new Level();
        Turn(level, "hold Right 30");
        // Key, stick and d-pad are held together, so that the code for all three runs in the
        // measured frames.
        level.Input.SetKey(Key.Left, true);
        level.Input.Pad.SetAxis(GamepadAxis.LeftX, 0.7f);
        level.Input.Pad.SetButton(GamepadButton.DpadRight, true);
        level.Frames(30);
        var most = 0L;
        for (var i = 0; i < 30; i++)
        {
            // The counter covers this thread only, so work on other threads does not disturb the
            // result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            level.Frames(1);
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Without this check, zero bytes could also mean that nothing was being aimed.
        Assert.Equal(RotateGun.AimBy.Controls, level.Gun.Aiming);
        Assert.Equal(0, most);
    }

    /// <summary>
    /// Each RunTo stops between two script times, so the effect of one line can be checked before
    /// the next takes hold.
    /// </summary>
    [Fact]
    public void A_script_of_pad_lines_aims_through_the_tutorial_fires_pauses_and_presses_a_button_of_the_pause_card()
    {
        var script = InputScript.Parse("""
            1.00 pad axis LeftX 0.6 # the first turn puts the tutorial away and aims
            2.00 pad axis LeftX 0   # a second at half the stick's rate: 30 degrees
            2.10 pad tap A
            2.50 pad tap Start
            3.00 pad tap DpadDown   # the card's first button, SOUND
            3.10 pad tap A
            3.20 pad tap B          # resumes
            """, "pad.input");
        using var session = GameSession.Start(new SessionSettings { Script = script });
        var pointer = session.NewPointerRouter();
        var fired = new List<Vector3>();
        SpawnBalls? heard = null;
        // Steps whole frames up to a time on the unscaled clock, which keeps going while the game
        // is paused. The small tolerance keeps a rounding error from costing one frame too many.
        void RunTo(double seconds)
        {
            while (session.Runtime.Clock.UnscaledTime < seconds - 1e-9)
            {
                session.Frame(FrameClock.FrameStep, pointer);
                // The shooter may not exist in the first frames, so it is looked for after each
                // one and subscribed to only once.
                if (heard is null && GameManager.Instance?.spawnBalls is { } shooter)
                {
                    heard = shooter;
                    shooter.Fired += _ => fired.Add(shooter.Transform.Forward);
                }
            }
        }

        RunTo(0.9);
        var ui = UIManager.Instance!;
        Assert.True(ui.guidancePanel!.GameObject.ActiveSelf);
        RunTo(1.05);
        Assert.False(ui.guidancePanel.GameObject.ActiveSelf);
        RunTo(2.05);
        var gun = GameManager.Instance!.rotateGun!;
        Assert.Equal(30f, gun.Angle, 3);
        // The A tap at 2.10 has 0.3 seconds, about 18 frames, to get its first ball out.
        RunTo(2.4);
        Assert.NotEmpty(fired);
        Assert.Equal(30f, FlightAngle(fired[0]), 2);
        RunTo(2.9);
        var menu = GameObject.FindObjectOfType<PauseMenu>()!;
        Assert.True(menu.IsPaused);
        // Sets the baseline: the A tap at 3.10 must be what turns the sound off.
        Assert.True(GameSettings.SoundOn);
        RunTo(3.3);
        Assert.False(GameSettings.SoundOn);
        Assert.False(menu.IsPaused);
    }
}
