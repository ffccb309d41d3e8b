namespace Salvo.Engine;

/// <summary>
/// The sticks of a gamepad, each as two axes from -1 to 1: X grows to the right, Y downwards (as screens count).
/// Names are the ones input scripts use.
/// </summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
}
