namespace Salvo.Engine;

/// <summary>
/// The gamepad as the host (the window's first pad, or a script) gives it, snapshot once per frame with the rest of
/// the input: buttons with their edges, as keys have them, and the sticks' axes. With no pad every button is up and
/// every axis 0.
/// <para>
/// An axis is kept settled (<see cref="Settle"/>): within <see cref="DeadZone"/> of the middle it is 0, since a
/// stick at rest seldom reads exactly 0, and otherwise it is kept to hundredths, so that a script or a recording
/// gives the very value the pad gave.
/// </para>
/// </summary>
public sealed class GamepadState
{
    /// <summary>Number of values of <see cref="GamepadButton"/>.</summary>
    public const int ButtonCount = (int)GamepadButton.DpadRight + 1;

    /// <summary>Number of values of <see cref="GamepadAxis"/>.</summary>
    public const int AxisCount = (int)GamepadAxis.RightY + 1;

    /// <summary>How far from the middle a stick must go to count at all.</summary>
    public const float DeadZone = 0.2f;

    private readonly ButtonEdges buttons = new(ButtonCount);
    private readonly float[] rawAxes = new float[AxisCount];
    private readonly float[] axes = new float[AxisCount];

    /// <summary>
    /// An axis value as the engine keeps it: clamped to -1 to 1, 0 within <see cref="DeadZone"/>, else rounded to
    /// hundredths. Settling a settled value gives it back unchanged; a value that is not a number is 0.
    /// </summary>
    public static float Settle(float value)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) < DeadZone)
        {
            return 0f;
        }
        return MathF.Round(Math.Clamp(value, -1f, 1f) * 100f) / 100f;
    }

    /// <summary>Sets whether a button is down, as the host sees it now.</summary>
    public void SetButton(GamepadButton button, bool isDown)
    {
        var i = (int)button;
        if ((uint)i < ButtonCount && button != GamepadButton.None)
        {
            buttons.Set(i, isDown);
        }
    }

    /// <summary>Sets where a stick's axis stands, as the host sees it now (settled, see <see cref="Settle"/>).</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < AxisCount)
        {
            rawAxes[(int)axis] = Settle(value);
        }
    }

    /// <summary>Whether the button is held in this frame's snapshot.</summary>
    public bool GetButton(GamepadButton button) => (uint)button < ButtonCount && buttons.Held((int)button);

    /// <summary>Whether the button went down since the frame before.</summary>
    public bool GetButtonDown(GamepadButton button) => (uint)button < ButtonCount && buttons.Down((int)button);

    /// <summary>Whether the button went up since the frame before.</summary>
    public bool GetButtonUp(GamepadButton button) => (uint)button < ButtonCount && buttons.Up((int)button);

    /// <summary>The axis in this frame's snapshot, -1 to 1 (0 within the dead zone).</summary>
    public float GetAxis(GamepadAxis axis) => (uint)axis < AxisCount ? axes[(int)axis] : 0f;

    /// <summary>Whether any button went down since the frame before.</summary>
    public bool AnyButtonDown => buttons.AnyDown;

    /// <summary>Takes the frame's snapshot; a press and release between two frames count as both, in the same frame.</summary>
    internal void Snapshot()
    {
        buttons.Snapshot();
        rawAxes.AsSpan().CopyTo(axes);
    }
}
