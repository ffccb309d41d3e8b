/*
 * Receives the end of a drag; implementing it does not bring in IBeginDragHandler, which is
 * declared separately.
 */
namespace Salvo.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
