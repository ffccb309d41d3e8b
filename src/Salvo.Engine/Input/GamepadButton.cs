namespace Salvo.Engine;

/// <summary>
/// The buttons of a gamepad the engine reports, by where they sit on the pad (the face buttons as on the common
/// layout: A at the bottom, B on the right, X on the left, Y at the top). Names are the ones input scripts use.
/// </summary>
public enum GamepadButton
{
    None,
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
