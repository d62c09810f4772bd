/*
 * Hears each nonzero move while dragging, and makes its object the drag target.
 */
namespace Engine;

public interface IDragHandler { void OnDrag(PointerEventData e); }
