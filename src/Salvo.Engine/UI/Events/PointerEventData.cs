namespace Salvo.Engine;

/// <summary>What a UI handler learns of a pointer event.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>1 for a single click, 2 for the second click of a double click, and so on.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>The object under the pointer that first took the press.</summary>
    public GameObject? PointerPress { get; internal set; }

    public GameObject? PointerEnter { get; internal set; }
}
