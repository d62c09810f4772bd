/*
 * Turns pointer positions into a number within a range and mirrors that number in the fill and
 * handle anchors. Pointer input becomes a fraction of the bar's width, then a value; pointer and
 * code changes alike end in Set, which limits, stores, redraws and then notifies.
 */
using System.Numerics;

namespace Engine;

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
        // An empty range gives 0 instead of dividing by zero; 15 between 10 and 20 gives 0.5.
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * MathX.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are ordered
        // first.
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        // Compared before the store, or no change would ever be seen; listeners run last and find
        // the visuals already updated.
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) Guard.Raise(OnValueChanged, v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is not null) { FillRect.AnchorMin = Vector2.Zero; FillRect.AnchorMax = new(n, 1); FillRect.SizeDelta = Vector2.Zero; FillRect.AnchoredPosition = Vector2.Zero; }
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
        // Subtracting the left edge makes the fraction independent of the pivot: with X -100 and
        // width 200, a local 50 gives 0.75.
        NormalizedValue = (local.X - r.X) / r.Width;
    }
}
