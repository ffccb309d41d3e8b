namespace Salvo.Engine;

/// <summary>The primary pointer (the left mouse button, or on a touch screen the first finger) and the keyboard.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    /// <summary>Whether the key is held this frame.</summary>
    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>Whether the key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>Whether any key went down this frame.</summary>
    public static bool AnyKeyDown => State.AnyKeyDown;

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
