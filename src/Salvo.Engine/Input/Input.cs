namespace Salvo.Engine;

/// <summary>The primary pointer (the left mouse button, or on a touch screen the first finger) and the keyboard.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>Whether the key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetMouseButtonDown(int button) => button == 0 && State.PressedThisFrame;

    public static bool GetMouseButton(int button) => button == 0 && State.Held;

    public static bool GetMouseButtonUp(int button) => button == 0 && State.ReleasedThisFrame;

    /// <summary>The pointer position in screen pixels (z is 0).</summary>
    public static Vector3 MousePosition => new(State.Position.X, State.Position.Y, 0);
}
