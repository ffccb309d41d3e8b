namespace Salvo.Engine;

/// <summary>
/// The pointer (button 0: the left mouse button, or on a touch screen the first finger; button 1: the right mouse
/// button), the keyboard and the gamepad.
/// </summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>Whether the key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetMouseButtonDown(int button) => button switch
    {
        0 => State.PressedThisFrame,
        1 => State.SecondaryPressedThisFrame,
        _ => false,
    };

    public static bool GetMouseButton(int button) => button switch
    {
        0 => State.Held,
        1 => State.SecondaryHeld,
        _ => false,
    };

    public static bool GetMouseButtonUp(int button) => button switch
    {
        0 => State.ReleasedThisFrame,
        1 => State.SecondaryReleasedThisFrame,
        _ => false,
    };

    /// <summary>Whether the pad's button went down this frame.</summary>
    public static bool GetPadButtonDown(GamepadButton button) => State.Pad.GetButtonDown(button);

    /// <summary>Whether the pad's button is held.</summary>
    public static bool GetPadButton(GamepadButton button) => State.Pad.GetButton(button);

    /// <summary>A stick's axis, -1 to 1, 0 within the dead zone (see <see cref="GamepadState"/>).</summary>
    public static float GetPadAxis(GamepadAxis axis) => State.Pad.GetAxis(axis);

    /// <summary>The pointer position in screen pixels (z is 0).</summary>
    public static Vector3 MousePosition => new(State.Position.X, State.Position.Y, 0);
}
