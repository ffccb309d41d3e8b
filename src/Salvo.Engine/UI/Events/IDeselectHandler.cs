/*
 * Receives the loss of selection, through the same PointerEventData type as the pointer callbacks.
 */
namespace Salvo.Engine;

public interface IDeselectHandler { void OnDeselect(PointerEventData e); }
