/*
 * Registry puts a text on the hint panel and starts a routine that switches the panel off after
 * the given seconds of unscaled time. The panel's Activity event, taken in Start and released in
 * OnDestroy, stops that routine when the panel reports that it is off.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Shows a short hint for a number of real seconds.</summary>
public sealed class ControllerHintMessage : Behaviour
{
    public static ControllerHintMessage? I { get => WorldSingleton<ControllerHintMessage>.Value; set => WorldSingleton<ControllerHintMessage>.Value = value; }

    public const float DefaultSeconds = 5f;

    public HintPan? UI;
    private Routine? timer;

    public sealed class HintInfo
    {
        public string Text = "";
        public float Timer;
    }

    protected override void Awake() => I = this;

    protected override void Start()
    {
        if (!UI) return;
        UI!.Init();
        UI.Activity += OnActivity;
    }

    protected override void OnDestroy()
    {
        if (UI.IsAlive()) UI.Activity -= OnActivity;
        if (I == this) I = null;
    }

    public void Registry(string? str, float seconds)
    {
        if (string.IsNullOrEmpty(str) || !UI) return;
        // A timer left from the last hint would hide the new one early.
        StopHintTimer();
        timer = StartRoutine(HintTimer(seconds > 0f ? seconds : DefaultSeconds));
        UI!.SetText(str);
    }

    public void OnActivity(bool status)
    {
        if (!status) StopHintTimer();
    }

    private void StopHintTimer()
    {
        if (timer is null) return;
        StopRoutine(timer);
        timer = null;
    }

    private IEnumerator HintTimer(float seconds)
    {
        float end = Clock.UnscaledTime + seconds;
        while (Clock.UnscaledTime < end) yield return null;
        // Cleared first, so an Activity event raised by the next line finds no timer and does not
        // stop the routine it is running in.
        timer = null;
        if (UI.IsAlive()) UI.Active(false);
    }
}
