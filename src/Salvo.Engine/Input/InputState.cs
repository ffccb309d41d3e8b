namespace Salvo.Engine;

/// <summary>
/// Pointer, keyboard and gamepad state fed by the host (the desktop window or a script) and snapshot once per frame.
/// The pointer has its primary button (the left mouse button, a finger) and a secondary one (the right mouse
/// button) at the same position. Screen positions are in pixels from the top-left corner of the window, y growing
/// downwards.
/// </summary>
public sealed class InputState
{
    private const int Primary = 0;
    private const int Secondary = 1;

    private Vector2 rawPosition;
    private readonly ButtonEdges pointer = new(2);

    /// <summary>Number of values of <see cref="Key"/>; key states are kept in arrays of this length.</summary>
    public const int KeyCount = (int)Key.R + 1;

    private readonly ButtonEdges keys = new(KeyCount);

    public bool Held => pointer.Held(Primary);
    public bool PressedThisFrame => pointer.Down(Primary);
    public bool ReleasedThisFrame => pointer.Up(Primary);
    public Vector2 Position { get; private set; }

    /// <summary>Whether the secondary button (the right mouse button) is held in this frame's snapshot.</summary>
    public bool SecondaryHeld => pointer.Held(Secondary);

    public bool SecondaryPressedThisFrame => pointer.Down(Secondary);

    public bool SecondaryReleasedThisFrame => pointer.Up(Secondary);

    /// <summary>The gamepad, snapshot with the rest.</summary>
    public GamepadState Pad { get; } = new();

    /// <summary>Sets where the pointer is and whether its button is down, as the host sees it now.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        rawPosition = position;
        pointer.Set(Primary, down);
    }

    public void MovePointer(Vector2 position) => rawPosition = position;

    /// <summary>Sets whether the secondary button is down, as the host sees it now (at the pointer's position).</summary>
    public void SetSecondary(bool down) => pointer.Set(Secondary, down);

    public void Press(Vector2 position) => SetPointer(position, true);

    public void Release(Vector2 position) => SetPointer(position, false);

    /// <summary>Sets whether a key is down, as the host sees it now.</summary>
    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if ((uint)i < KeyCount && key != Key.None)
        {
            keys.Set(i, down);
        }
    }

    /// <summary>Whether the key is held in this frame's snapshot.</summary>
    public bool GetKey(Key key) => (uint)key < KeyCount && keys.Held((int)key);

    /// <summary>Whether the key went down since the frame before.</summary>
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && keys.Down((int)key);

    /// <summary>Whether the key went up since the frame before.</summary>
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && keys.Up((int)key);

    /// <summary>Whether any key went down since the frame before.</summary>
    public bool AnyKeyDown => keys.AnyDown;

    /// <summary>
    /// Takes the frame's snapshot. A press and release between two frames count as both, in the same frame,
    /// for each pointer button, each key and each pad button.
    /// </summary>
    internal void Snapshot()
    {
        Position = rawPosition;
        pointer.Snapshot();
        keys.Snapshot();
        Pad.Snapshot();
    }
}
