using Engine;

namespace Game;

/// <summary>One touch area of the look pad: an image that takes presses and passes them on.</summary>
public sealed class TouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public int ID;
    public Image? Image;
    public event Action<PointerEventData>? PointerDown;
    public event Action<PointerEventData>? PointerUp;

    protected override void Awake() => Image = GetComponent<Image>();

    public void OnPointerDown(PointerEventData e) => PointerDown?.Invoke(e);
    public void OnPointerUp(PointerEventData e) => PointerUp?.Invoke(e);
}
