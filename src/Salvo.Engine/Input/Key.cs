namespace Salvo.Engine;

/// <summary>
/// The keyboard keys the engine reports. Names are the ones input scripts use; scripts and recordings name keys, so
/// a key added anywhere keeps every script as it was (new ones go at the end, after <see cref="F11"/>).
/// </summary>
public enum Key
{
    None,
    Tab,
    Enter,
    KeypadEnter,
    Space,
    Escape,
    Up,
    Down,
    Left,
    Right,
    LeftShift,
    RightShift,
    P,
    M,
    F,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    F11,
    A,
    D,
    R,
}
