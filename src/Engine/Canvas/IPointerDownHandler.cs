/*
 * Hears a press on the nearest active object at or above the hit graphic.
 */
namespace Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
