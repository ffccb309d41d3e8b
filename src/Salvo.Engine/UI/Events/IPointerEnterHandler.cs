/*
 * Receives the pointer's arrival; a type that must also undo its hover state implements
 * IPointerExitHandler too.
 */
namespace Salvo.Engine;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
