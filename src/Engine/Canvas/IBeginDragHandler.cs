/*
 * Hears from EventSystem once, when a press has moved DragThreshold pixels.
 */
namespace Engine;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
