using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The full-screen touch field: turns the UI's pointer press and release into two callbacks.</summary>
public class Controller : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    public Action? OnDown;
    public Action? OnUp;

    public void OnPointerDown(PointerEventData e) => OnDown?.Invoke();

    public void OnPointerUp(PointerEventData e) => OnUp?.Invoke();

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnEndDrag(PointerEventData e)
    {
    }
}
