/*
 * Ties the zoom slider to the rifle control and shows the overlay only in the Aim state. Init must
 * be called to connect both events, and OnDestroy removes the same handlers. The control owns the
 * zoom: the slider sends it differences, and the label reads the result back.
 */
using Engine;

namespace Game;

/// <summary>The scope's overlay: the zoom slider and its label, shown only while aiming through the scope.</summary>
public sealed class SniperRifleUI : Behaviour
{
    public SniperRifleControl? Control;
    public Slider? ZoomRifleSlider;
    public Text? ZoomText;
    public float prevValue;

    public void Init(SniperRifleControl control)
    {
        Control = control;
        control.OnChangeState += OnChangeState;
        if (ZoomRifleSlider.IsAlive()) ZoomRifleSlider!.OnValueChanged += SliderUpdate;
        if (ZoomText.IsAlive()) ZoomText!.Content = "1.0";
    }

    protected override void OnDestroy()
    {
        if (Control.IsAlive()) Control!.OnChangeState -= OnChangeState;
        if (ZoomRifleSlider.IsAlive()) ZoomRifleSlider!.OnValueChanged -= SliderUpdate;
    }

    public void OnChangeState(SniperRifleControl.SniperControlState state)
    {
        SceneObject.SetActive(state == SniperRifleControl.SniperControlState.Aim);
        if (state == SniperRifleControl.SniperControlState.Off && ZoomRifleSlider.IsAlive()) ZoomRifleSlider!.Value = 0f;
    }

    public void SliderUpdate(float value)
    {
        // The control receives a change, not a position: moving the slider from 0.2 to 0.5 sends
        // 0.3. prevValue must therefore be updated after each call.
        if (Control.IsAlive()) Control!.ChangeZoom(value - prevValue);
        prevValue = value;
        if (ZoomText.IsAlive() && Control.IsAlive())
            ZoomText!.Content = Control!.Zoom.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
