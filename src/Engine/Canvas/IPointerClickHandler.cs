/*
 * Hears a release that resolves to the click object of its press.
 */
namespace Engine;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
