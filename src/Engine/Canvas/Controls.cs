/*
 * Turns pointer and key input into callbacks for interface elements. Listener lists are copied
 * before they run, so a handler may add or remove listeners meanwhile, and each call goes through
 * Guard. The slider sends its setters, presses and drags through one Set method, which limits the
 * value, moves the visuals and only then notifies.
 */
using System.Numerics;

namespace Engine;

/// <summary>A list of no-argument listeners, as buttons and triggers hold them.</summary>
public sealed class ActionList
{
    private readonly List<Action> listeners = [];
    public void AddListener(Action a) => listeners.Add(a);
    /// <summary>
    /// Removes one match at a time: a listener added twice still runs once after a single removal.
    /// </summary>
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;
    /// <summary>
    /// Changes a listener makes to the list take effect at the next Invoke; looping over the live
    /// list would throw.
    /// </summary>
    public void Invoke() { foreach (var a in listeners.ToArray()) Guard.Run(a); }
}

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
    /// <summary>
    /// Clears without checking Interactable, so a button switched off in mid-press does not stay
    /// pressed.
    /// </summary>
    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    protected override void Update()
    {
        // Fires on the key's release, like a click, and leaves IsPressed alone.
        if (Hotkey != KeyCode.None && Interactable && Input.GetKeyUp(Hotkey)) OnClick.Invoke();
    }

    /// <summary>
    /// A button disabled while held would otherwise still count as pressed when enabled again.
    /// </summary>
    protected override void OnDisable() => IsPressed = false;
}

/// <summary>Raises its lists on pointer down and up, for elements wired in scene data.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public readonly List<Action<PointerEventData>> PointerDown = [];
    public readonly List<Action<PointerEventData>> PointerUp = [];

    public void OnPointerDown(PointerEventData e) { foreach (var a in PointerDown.ToArray()) Guard.Run(a, e); }
    public void OnPointerUp(PointerEventData e) { foreach (var a in PointerUp.ToArray()) Guard.Run(a, e); }
}

/// <summary>A horizontal value bar: the fill's right edge follows the value; a press or drag on it sets the value.</summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    private float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty or reversed range reads as 0, which also avoids dividing by zero.
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        // In a range of 0 to 8, setting 0.25 gives the value 2.
        set => Value = MinValue + (MaxValue - MinValue) * MathX.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // The bounds are put in order first because Math.Clamp throws when the minimum exceeds the
        // maximum.
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        // Stored before the event is raised, so a listener that reads Value gets the new one.
        value = v;
        // Runs even for an unchanged value, so setting it again picks up a new range or a newly
        // assigned rect.
        UpdateVisuals();
        if (changed && notify) Guard.Raise(OnValueChanged, v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        // With no size beyond its anchors the fill spans exactly from 0 to n: value 3 of 0 to 12
        // covers a quarter of the parent's width.
        if (FillRect is not null) { FillRect.AnchorMin = Vector2.Zero; FillRect.AnchorMax = new(n, 1); FillRect.SizeDelta = Vector2.Zero; FillRect.AnchoredPosition = Vector2.Zero; }
        // Both anchors share the same x, so the handle moves with the value and keeps its own
        // width.
        if (HandleRect is not null) { HandleRect.AnchorMin = new(n, 0); HandleRect.AnchorMax = new(n, 1); }
    }

    public void OnPointerDown(PointerEventData e) => FromPointer(e.Position);
    public void OnDrag(PointerEventData e) => FromPointer(e.Position);

    private void FromPointer(Vector2 p)
    {
        if (!Interactable) return;
        var rt = (RectTransform)Transform;
        var local = rt.InverseTransformPoint(new Vector3(p, 0));
        var r = rt.LocalRect;
        if (r.Width <= 0) return;
        // Measured from the rect's left edge: with X at -100 and width 200, a local x of 50 gives
        // 0.75. A drag past either end is clamped by the setter.
        NormalizedValue = (local.X - r.X) / r.Width;
    }
}
