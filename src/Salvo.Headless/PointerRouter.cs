using Salvo.Engine;

namespace Salvo.Headless;

/// <summary>
/// Passes the pointer, the keys and the gamepad (from the mouse, keyboard and pad, or a script) to the game, unless
/// an overlay drawn over the game takes them: the pointer where the overlay lies over it, the keys and the pad while
/// it covers the game. A press the overlay takes never reaches the game; if the game was holding the pointer, a key
/// or a pad button when the overlay took over, it sees a release (a stick: the middle), so no press is left hanging.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>Gets the position and the press/release edges; returns true when it takes the pointer.</summary>
    public delegate bool OverlayHandler(Vector2 position, bool pressed, bool released);

    private readonly InputState game;
    private readonly OverlayHandler? overlay;
    private readonly Func<bool>? overlayTakesKeys;
    private readonly Action<AppFocus>? focusSink;
    private AppFocus focus;
    private readonly bool[] keyDown = new bool[InputState.KeyCount];
    private readonly bool[] gameKeyDown = new bool[InputState.KeyCount];
    private readonly bool[] padDown = new bool[GamepadState.ButtonCount];
    private readonly bool[] gamePadDown = new bool[GamepadState.ButtonCount];
    private readonly float[] padAxes = new float[GamepadState.AxisCount];
    private readonly float[] gamePadAxes = new float[GamepadState.AxisCount];
    private bool down;
    private bool gameDown;
    private bool secondaryDown;
    private bool gameSecondaryDown;
    private Vector2 position = new(float.NaN, float.NaN);

    /// <param name="game">The game's input.</param>
    /// <param name="overlay">Sees the pointer first; null when nothing is drawn over the game.</param>
    /// <param name="overlayTakesKeys">True while an overlay has the keyboard (the game then hears no key); null when none ever does.</param>
    /// <param name="focus">Takes the application's focus state to the game (see <see cref="SetFocus"/>); null drops it.</param>
    public PointerRouter(InputState game, OverlayHandler? overlay, Func<bool>? overlayTakesKeys = null, Action<AppFocus>? focus = null)
    {
        this.game = game;
        this.overlay = overlay;
        this.overlayTakesKeys = overlayTakesKeys;
        focusSink = focus;
    }

    /// <summary>
    /// Sets how the application stands with the desktop (from the window, or a script's <c>focus</c> lines); a change
    /// is heard by the <see cref="Listener"/>, so that a recording replays it in the same frame.
    /// </summary>
    public void SetFocus(AppFocus state)
    {
        if (state == focus)
        {
            return;
        }
        focus = state;
        Listener?.Focus(state);
        focusSink?.Invoke(state);
    }

    /// <summary>Hears every change of the pointer and the keys as they come in (a recording of the run); null for none.</summary>
    public IInputListener? Listener { get; set; }

    /// <summary>Sets whether a key is down as the keyboard (or script) has it now.</summary>
    public void SetKey(Key key, bool isDown)
    {
        var i = (int)key;
        if ((uint)i >= InputState.KeyCount)
        {
            return;
        }
        if (isDown != keyDown[i])
        {
            Listener?.Key(key, isDown);
        }
        if (PassOn(isDown, ref keyDown[i], OverlayTakesKeys, ref gameKeyDown[i]) is { } forGame)
        {
            game.SetKey(key, forGame);
        }
    }

    /// <summary>Sets whether a gamepad button is down as the pad (or script) has it now.</summary>
    public void SetPadButton(GamepadButton button, bool isDown)
    {
        var i = (int)button;
        if ((uint)i >= GamepadState.ButtonCount || button == GamepadButton.None)
        {
            return;
        }
        if (isDown != padDown[i])
        {
            Listener?.PadButton(button, isDown);
        }
        if (PassOn(isDown, ref padDown[i], OverlayTakesKeys, ref gamePadDown[i]) is { } forGame)
        {
            game.Pad.SetButton(button, forGame);
        }
    }

    /// <summary>Sets where a stick's axis stands as the pad (or script) has it now; kept settled (<see cref="GamepadState.Settle"/>).</summary>
    public void SetPadAxis(GamepadAxis axis, float value)
    {
        var i = (int)axis;
        if ((uint)i >= GamepadState.AxisCount)
        {
            return;
        }
        var v = GamepadState.Settle(value);
        if (v != padAxes[i])
        {
            padAxes[i] = v;
            Listener?.PadAxis(axis, v);
        }
        var forGame = OverlayTakesKeys ? 0f : v;
        if (forGame != gamePadAxes[i])
        {
            gamePadAxes[i] = forGame;
            game.Pad.SetAxis(axis, forGame);
        }
    }

    /// <summary>
    /// Sets whether the pointer's secondary button (the right mouse button) is down, at the pointer's position; the
    /// game does not see it where an overlay lies over the pointer.
    /// </summary>
    public void SetSecondary(bool isDown)
    {
        var at = float.IsNaN(position.X) ? Vector2.Zero : position;
        if (isDown != secondaryDown)
        {
            Listener?.Secondary(at, isDown);
        }
        var taken = overlay is not null && overlay(at, false, false);
        if (PassOn(isDown, ref secondaryDown, taken, ref gameSecondaryDown) is { } forGame)
        {
            game.SetSecondary(forGame);
        }
    }

    private bool OverlayTakesKeys => overlayTakesKeys is not null && overlayTakesKeys();

    /// <summary>
    /// Takes a button's new state from the host (<paramref name="hostDown"/> is what the host had) and says what the
    /// game must be told, if anything. While an overlay takes the button, the game has it let go and hears no press;
    /// a press reaches the game, and so does the release of a button the game holds, so the game never hears a
    /// release whose press it did not hear.
    /// </summary>
    private static bool? PassOn(bool isDown, ref bool hostDown, bool taken, ref bool gameDown)
    {
        var pressed = isDown && !hostDown;
        var released = !isDown && hostDown;
        hostDown = isDown;
        if ((taken || released) && gameDown)
        {
            gameDown = false;
            return false;
        }
        if (pressed && !taken)
        {
            gameDown = true;
            return true;
        }
        return null;
    }

    /// <summary>
    /// Passes the pointer, the keys and the pad on again as they are, as a host that reads them every frame does:
    /// an overlay that has opened since takes them from the game now, not at their next change.
    /// </summary>
    public void Refresh()
    {
        if (!float.IsNaN(position.X))
        {
            Set(position, down);
            if (secondaryDown)
            {
                SetSecondary(true);
            }
        }
        for (var i = 1; i < keyDown.Length; i++)
        {
            if (keyDown[i])
            {
                SetKey((Key)i, true);
            }
        }
        for (var i = 1; i < padDown.Length; i++)
        {
            if (padDown[i])
            {
                SetPadButton((GamepadButton)i, true);
            }
        }
        for (var i = 0; i < padAxes.Length; i++)
        {
            SetPadAxis((GamepadAxis)i, padAxes[i]);
        }
    }

    public void Set(Vector2 position, bool isDown)
    {
        if (isDown != down || position != this.position)
        {
            this.position = position;
            Listener?.Pointer(position, isDown);
        }
        var taken = overlay is not null && overlay(position, isDown && !down, !isDown && down);
        if (PassOn(isDown, ref down, taken, ref gameDown) is { } forGame)
        {
            game.SetPointer(position, forGame);
        }
        else if (!taken)
        {
            // Moves, and a press the overlay took earlier, which stays away from the game until released.
            game.MovePointer(position);
        }
    }
}

/// <summary>Hears the changes of the pointer, the keys and the pad that reach a <see cref="PointerRouter"/>.</summary>
public interface IInputListener
{
    void Pointer(Vector2 position, bool down);

    void Key(Key key, bool down);

    /// <summary>The pointer's secondary button (the right mouse button) went down or up at <paramref name="position"/>.</summary>
    void Secondary(Vector2 position, bool down)
    {
    }

    /// <summary>A gamepad button went down or up.</summary>
    void PadButton(GamepadButton button, bool down)
    {
    }

    /// <summary>A stick's axis took a new (settled) value.</summary>
    void PadAxis(GamepadAxis axis, float value)
    {
    }

    /// <summary>The application's focus changed (see <see cref="PointerRouter.SetFocus"/>).</summary>
    void Focus(AppFocus focus)
    {
    }
}
