namespace Engine;

/// <summary>A button that acts when a press is released over it. Tints its graphic while pressed.</summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public ActionList OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public bool IsPressed { get; private set; }
    /// <summary>A keyboard key that presses this button too (shown on it by the game).</summary>
    public KeyCode Hotkey { get; set; }

    public void OnPointerDown(PointerEventData e) { if (Interactable) IsPressed = true; }
    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    protected override void Update()
    {
        if (Hotkey != KeyCode.None && Interactable && Input.GetKeyUp(Hotkey)) OnClick.Invoke();
    }

    protected override void OnDisable() => IsPressed = false;
}
