namespace Salvo.Engine;

/// <summary>A direction the arrow keys move the focus in, on the screen.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
}
