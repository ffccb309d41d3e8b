/*
 * Receives a click; ClickCount in the event data tells a double click (2) from a single one (1).
 */
namespace Salvo.Engine;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
