namespace Engine;

/// <summary>Raises its lists on pointer down and up, for elements wired in scene data.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public readonly List<Action<PointerEventData>> PointerDown = [];
    public readonly List<Action<PointerEventData>> PointerUp = [];

    public void OnPointerDown(PointerEventData e) { foreach (var a in PointerDown.ToArray()) Guard.Run(a, e); }
    public void OnPointerUp(PointerEventData e) { foreach (var a in PointerUp.ToArray()) Guard.Run(a, e); }
}
