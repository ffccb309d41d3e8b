namespace Salvo.Engine;

/// <summary>The visual state of a <see cref="Selectable"/>, from which its colour follows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
