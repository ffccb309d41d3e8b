/*
 * Receives a submit, which KeyboardNavigation requests through EventSystem.SubmitSelected for
 * Enter, the pad's A or Space.
 */
namespace Salvo.Engine;

public interface ISubmitHandler { void OnSubmit(PointerEventData e); }
