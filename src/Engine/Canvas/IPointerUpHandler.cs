/*
 * Hears the release on the object that took the press, even when cancelled.
 */
namespace Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
