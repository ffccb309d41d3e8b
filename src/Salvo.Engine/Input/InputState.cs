namespace Salvo.Engine;

/// <summary>
/// Pointer, keyboard and gamepad state fed by the host (the desktop window or a script) and snapshot once per frame.
/// The pointer has its primary button (the left mouse button, a finger) and a secondary one (the right mouse
/// button) at the same position. Screen positions are in pixels from the top-left corner of the window, y growing
/// downwards.
/// </summary>
public sealed class InputState
{
    private bool rawDown;
    private Vector2 rawPosition;
    private bool pressSeen;
    private bool releaseSeen;
    private bool rawSecondary;
    private bool secondaryPressSeen;
    private bool secondaryReleaseSeen;

    /// <summary>Number of values of <see cref="Key"/>; key states are kept in arrays of this length.</summary>
    public const int KeyCount = (int)Key.R + 1;

    private readonly bool[] keyRaw = new bool[KeyCount];
    private readonly bool[] keyPressSeen = new bool[KeyCount];
    private readonly bool[] keyReleaseSeen = new bool[KeyCount];
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyUp = new bool[KeyCount];

    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>Whether the secondary button (the right mouse button) is held in this frame's snapshot.</summary>
    public bool SecondaryHeld { get; private set; }

    public bool SecondaryPressedThisFrame { get; private set; }

    public bool SecondaryReleasedThisFrame { get; private set; }

    /// <summary>The gamepad, snapshot with the rest.</summary>
    public GamepadState Pad { get; } = new();

    /// <summary>Sets where the pointer is and whether its button is down, as the host sees it now.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        rawPosition = position;
        if (down && !rawDown)
        {
            pressSeen = true;
        }
        else if (!down && rawDown)
        {
            releaseSeen = true;
        }
        rawDown = down;
    }

    public void MovePointer(Vector2 position) => rawPosition = position;

    /// <summary>Sets whether the secondary button is down, as the host sees it now (at the pointer's position).</summary>
    public void SetSecondary(bool down)
    {
        if (down && !rawSecondary)
        {
            secondaryPressSeen = true;
        }
        else if (!down && rawSecondary)
        {
            secondaryReleaseSeen = true;
        }
        rawSecondary = down;
    }

    public void Press(Vector2 position) => SetPointer(position, true);

    public void Release(Vector2 position) => SetPointer(position, false);

    /// <summary>Sets whether a key is down, as the host sees it now.</summary>
    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if ((uint)i >= KeyCount || key == Key.None)
        {
            return;
        }
        if (down && !keyRaw[i])
        {
            keyPressSeen[i] = true;
        }
        else if (!down && keyRaw[i])
        {
            keyReleaseSeen[i] = true;
        }
        keyRaw[i] = down;
    }

    /// <summary>Whether the key is held in this frame's snapshot.</summary>
    public bool GetKey(Key key) => (uint)key < KeyCount && keyHeld[(int)key];

    /// <summary>Whether the key went down since the frame before.</summary>
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && keyDown[(int)key];

    /// <summary>Whether the key went up since the frame before.</summary>
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && keyUp[(int)key];

    /// <summary>Whether any key went down since the frame before.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>
    /// Takes the frame's snapshot. A press and release between two frames count as both, in the same frame,
    /// for each pointer button, each key and each pad button.
    /// </summary>
    internal void Snapshot()
    {
        PressedThisFrame = pressSeen;
        ReleasedThisFrame = releaseSeen;
        Held = rawDown || (pressSeen && releaseSeen);
        Position = rawPosition;
        pressSeen = false;
        releaseSeen = false;
        SecondaryPressedThisFrame = secondaryPressSeen;
        SecondaryReleasedThisFrame = secondaryReleaseSeen;
        SecondaryHeld = rawSecondary || (secondaryPressSeen && secondaryReleaseSeen);
        secondaryPressSeen = false;
        secondaryReleaseSeen = false;
        Pad.Snapshot();

        var anyDown = false;
        for (var i = 0; i < KeyCount; i++)
        {
            keyDown[i] = keyPressSeen[i];
            keyUp[i] = keyReleaseSeen[i];
            keyHeld[i] = keyRaw[i] || (keyPressSeen[i] && keyReleaseSeen[i]);
            anyDown |= keyPressSeen[i];
            keyPressSeen[i] = false;
            keyReleaseSeen[i] = false;
        }
        AnyKeyDown = anyDown;
    }
}
