/*
 * Receives selection; focus can also move without a pointer, since KeyboardNavigation calls
 * Selectable.Select itself.
 */
namespace Salvo.Engine;

public interface ISelectHandler { void OnSelect(PointerEventData e); }
