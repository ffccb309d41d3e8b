/*
 * Receives a pointer press; PointerPress in the event data names the object that first took it.
 */
namespace Salvo.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
