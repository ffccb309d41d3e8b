/*
 * Receives the pointer's departure, the counterpart of IPointerEnterHandler, where state set on
 * entry can be undone.
 */
namespace Salvo.Engine;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
