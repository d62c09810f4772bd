/*
 * Shows one bonus's state on its widgets and passes a tap on to the action it was given. SetPanel
 * comes first: it fills the texts and picture, stores the callback and leaves the button enabled.
 * SetTimeSlider then moves bar and clock and disables the button while time remains, but does not
 * enable it again; that takes ActivateButton, which SetStartCondition and SetPanel call. Widgets
 * are checked before use, so a tile may lack some of them.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>One bonus tile: amount, picture, the cooldown's clock and bar, and the take button, disabled while it cools.</summary>
public sealed class BonPan : Behaviour
{
    public SceneObject? MainContainer;
    public Button? TakeBonusButton;
    public Text? NameText, NumberText, TimeText;
    public Image? BonusImage;
    public Slider? TimeSlider;
    public Sprite? ButtonOn, ButtonOff;
    public Image? FillImage;
    public Color clrStart = Color.White;
    public Color clrWithAlpha = new(0.396f, 0.793f, 0.89f, 0.5f);

    private Action? _callback;

    public static readonly Color GreyTint = new(0.5f, 0.5f, 0.5f);

    private SceneObject Container => MainContainer.IsAlive() ? MainContainer! : SceneObject;

    public void Active(bool state)
    {
        if (Container.ActiveSelf != state) Container.SetActive(state);
    }

    public void SetPanel(string name, int number, Sprite? sprite, int seconds, Action? callback)
    {
        if (NameText.IsAlive()) NameText.Content = name;
        // Only the plus is added by hand, as a negative number brings its own sign: 50 gives
        // "+50", -2 gives "-2", 0 leaves the label blank.
        if (NumberText.IsAlive()) NumberText.Content = number == 0 ? "" : (number > 0 ? "+" : "") + number.ToString(CultureInfo.InvariantCulture);
        if (BonusImage.IsAlive()) { BonusImage.Sprite = sprite; BonusImage.Enabled = sprite is not null || BonusImage.Sprite is not null; }
        SetTimeText(0);
        if (TimeSlider.IsAlive()) TimeSlider.Value = 1f;
        _callback = callback;
        if (TakeBonusButton.IsAlive())
        {
            // Cleared first so that filling the tile again leaves one listener and a tap runs the
            // callback once.
            TakeBonusButton.OnClick.RemoveAllListeners();
            TakeBonusButton.OnClick.AddListener(OnTake);
        }
        ActivateButton();
    }

    private void OnTake() => _callback?.Invoke();

    public void SetStartCondition(BonusType _)
    {
        if (FillImage.IsAlive()) FillImage.Color = clrStart;
        if (TimeSlider.IsAlive()) TimeSlider.Value = 1f;
        ActivateButton();
    }

    /// <summary>The cooldown's progress: the bar fills as it runs (never below 0.12), the clock counts what is left.</summary>
    public void SetTimeSlider(int current, int interval)
    {
        // The cast keeps the fraction: 60 of 300 gives 0.2 with the clock at "04:00", while 15 of
        // 300 gives 0.05, shown as 0.12. A zero interval skips the division.
        float v = interval == 0 ? 0f : (float)current / interval;
        if (TimeSlider.IsAlive()) TimeSlider.Value = Math.Max(0.12f, v);
        SetTimeText(interval - current);
        if (current < interval) DeactivateButton();
    }

    public void SetTimeText(int seconds)
    {
        if (!TimeText.IsAlive()) return;
        TimeText.Content = TimeString(seconds);
    }

    /// <summary>mm:ss of the seconds left (300 is "05:00"); empty below 1.</summary>
    public static string TimeString(int seconds)
    {
        if (seconds < 1) return "";
        int minutes = seconds / 60, rest = seconds % 60;
        var inv = CultureInfo.InvariantCulture;
        // 600 s is the first value with two-digit minutes, so 599 gives "09:59" and 600 "10:00".
        // Minutes don't roll into hours: 3600 is "60:00".
        string m = seconds > 599 ? minutes.ToString(inv) : "0" + minutes.ToString(inv);
        string s = rest > 9 ? rest.ToString(inv) : "0" + rest.ToString(inv);
        return m + ":" + s;
    }

    public void ActivateButton()
    {
        if (!TakeBonusButton.IsAlive()) return;
        TakeBonusButton.Interactable = true;
        if (TakeBonusButton.TargetGraphic is Image img)
        {
            if (ButtonOn is not null) img.Sprite = ButtonOn;
            else img.Color = Color.White;
        }
        if (FillImage.IsAlive()) FillImage.Color = clrStart;
    }

    public void DeactivateButton()
    {
        // Already disabled means already greyed, so repeated ticks of the cooldown stop here.
        if (!TakeBonusButton.IsAlive() || !TakeBonusButton.Interactable) return;
        TakeBonusButton.Interactable = false;
        if (TakeBonusButton.TargetGraphic is Image img)
        {
            if (ButtonOff is not null) img.Sprite = ButtonOff;
            else img.Color = GreyTint;
        }
        if (FillImage.IsAlive()) FillImage.Color = clrWithAlpha;
    }
}
