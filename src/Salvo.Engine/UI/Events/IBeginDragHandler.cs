/*
 * Receives the start of a drag; the event data holds PressPosition apart from the current
 * Position.
 */
namespace Salvo.Engine;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
