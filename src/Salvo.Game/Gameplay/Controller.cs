using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The full-screen touch field: turns the UI's pointer press and release into two callbacks.</summary>
public class Controller : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    public Action? OnDown;
    public Action? OnUp;

    /// <summary>A press that began on the field is held (a press that a control over the field took is not the field's).</summary>
    public bool Held { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        Held = true;
        OnDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        Held = false;
        OnUp?.Invoke();
    }

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnEndDrag(PointerEventData e)
    {
    }
}
