/*
 * Receives the pointer's release, declared apart from press and click so a type implements just
 * those it needs.
 */
namespace Salvo.Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
