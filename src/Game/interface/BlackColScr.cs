/*
 * Fades one full-screen image through a routine that changes its alpha each frame. Show, Hide and
 * ShowAndHide all go through Begin, which records the action and the state, and every finish goes
 * through End, which sets the final look, frees the fader, clears the wrecks and then calls the
 * action. The state in stN steers both: 0 is idle, 1 goes to black, 2 comes back from it.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The fade-to-black screen: one full-screen image faded in or out on game time, one fade at a time,
/// with a completion action; every fade's end clears the wrecked cars.
/// </summary>
public sealed class BlackColScr : Behaviour, IScreenFader
{
    public static BlackColScr? Instance { get => WorldSingleton<BlackColScr>.Value; set => WorldSingleton<BlackColScr>.Value = value; }

    public Image? Image;
    public Color defColor = Color.Black;
    public int stN;
    private float _timerN;
    private Routine? current;
    public Action? CallBack;
    private readonly WaitForEndOfFrame yi2 = WaitForEndOfFrame.Instance;

    /// <summary>Clears the wrecks at the end of a fade; the wreck registry sets it when it exists.</summary>
    private static readonly WorldStatic<Action?> clearWrecksSlot = new();
    public static Action? ClearWrecks { get => clearWrecksSlot.Value; set => clearWrecksSlot.Value = value; }

    protected override void Awake()
    {
        Instance = this;
        if (Image)
        {
            defColor = Image!.Color;
            Image.Enabled = false;
        }
    }

    /// <summary>A fade runs; one asked for now without force is ignored.</summary>
    public bool Busy => stN != 0;

    public void Show(float time, Action? action, bool forceOffLast) => Begin(1, time, forceOffLast, action, false);
    public void Hide(float time, Action? action, bool forceOffLast) => Begin(2, time, forceOffLast, action, false);
    public void ShowAndHide(float time, Action? action, bool forceOffLast) => Begin(1, time, forceOffLast, action, true);

    private void Begin(int state, float time, bool force, Action? action, bool both)
    {
        if (force && stN != 0)
        {
            End();
            // End ran the old fade's action, which may have begun another fade; that one wins and
            // this request is dropped, its action uncalled.
            if (stN != 0) return;
        }
        if (!force && stN != 0) return;
        CallBack = action;
        stN = state;
        // Written as a negation so that NaN is caught along with zero and negative times; the
        // final look and the action then come at once.
        if (!(time > 0f)) { End(); return; }
        _timerN = time;
        current = StartRoutine(both ? BothWays() : state == 1 ? ToBlack() : FromBlack());
    }

    private IEnumerator ToBlack()
    {
        float a = 0f, step = 1f / _timerN;
        Show(a);
        while (true)
        {
            // Tested before the step, so the frame at full alpha is shown once before End.
            if (a >= 1f) { End(); yield break; }
            a += step * TmngrScr.TimeDeltaTime;
            Show(a);
            yield return yi2;
        }
    }

    private IEnumerator FromBlack()
    {
        // The rate is that of a full alpha of 1: from 0.5 with a time of 2 the fade lasts 1
        // second.
        float a = defColor.A, step = 1f / _timerN;
        Show(a);
        while (true)
        {
            if (a <= 0f) { End(); yield break; }
            a -= step * TmngrScr.TimeDeltaTime;
            Show(a);
            yield return yi2;
        }
    }

    private IEnumerator BothWays()
    {
        float a = 0f, step = 1f / (_timerN * 0.5f);
        Show(a);
        while (stN == 1)
        {
            // State 2 makes End hide the image, and cutting the overshoot keeps the way back to
            // its half of the time.
            if (a >= 1f) { a = 1f; stN = 2; break; }
            a += step * TmngrScr.TimeDeltaTime;
            Show(a);
            yield return yi2;
        }
        while (true)
        {
            if (a <= 0f) { End(); yield break; }
            a -= step * TmngrScr.TimeDeltaTime;
            Show(a);
            yield return yi2;
        }
    }

    private void Show(float alpha)
    {
        if (!Image) return;
        Image!.Enabled = true;
        Image.Color = defColor.WithAlpha(alpha);
    }

    private void End()
    {
        if (current is not null) { StopRoutine(current); current = null; }
        if (Image)
        {
            Image!.Enabled = stN == 1;
            if (stN == 1) Image.Color = defColor;
        }
        // Cleared before the calls below, so the action can start the next fade without force.
        stN = 0;
        OnEnd();
        CallBack?.Invoke();
    }

    public void OnBegin() { }

    public void OnEnd() => ClearWrecks?.Invoke();
}
