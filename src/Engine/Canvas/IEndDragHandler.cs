/*
 * Hears the release of a drag, after any click call.
 */
namespace Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
