namespace Salvo.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public TouchPhase Phase;
}

public enum PlatformKind
{
    Desktop,
    Android,
    IPhone,
}

/// <summary>
/// Pointer state fed by the host (the desktop window or a script) and snapshot once per frame.
/// Screen positions are in pixels from the top-left corner of the window, y growing downwards.
/// </summary>
public sealed class InputState
{
    private bool rawDown;
    private Vector2 rawPosition;
    private bool pressSeen;
    private bool releaseSeen;

    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public Vector2 Position { get; private set; }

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

    public void Press(Vector2 position) => SetPointer(position, true);

    public void Release(Vector2 position) => SetPointer(position, false);

    /// <summary>Takes the frame's snapshot. A press and release between two frames count as both, in the same frame.</summary>
    internal void Snapshot()
    {
        PressedThisFrame = pressSeen;
        ReleasedThisFrame = releaseSeen;
        Held = rawDown || (pressSeen && releaseSeen);
        Position = rawPosition;
        pressSeen = false;
        releaseSeen = false;
    }

    public int TouchCount => 0;

    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;
}

/// <summary>The primary pointer: the left mouse button, or on a touch screen the first finger.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    public static bool GetMouseButtonDown(int button) => button == 0 && State.PressedThisFrame;

    public static bool GetMouseButton(int button) => button == 0 && State.Held;

    public static bool GetMouseButtonUp(int button) => button == 0 && State.ReleasedThisFrame;

    /// <summary>The pointer position in screen pixels (z is 0).</summary>
    public static Vector3 MousePosition => new(State.Position.X, State.Position.Y, 0);

    /// <summary>Touches are not reported on the desktop; the pointer stands for the first finger.</summary>
    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index), "No touches on this platform.");

    public static PlatformKind Platform => State.Platform;
}
