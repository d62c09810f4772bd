/*
 * Shows a message for a limited time. Awake remembers the text's colour and deactivates the
 * object; Show activates it and starts the Fade routine, which raises the alpha to 1 and then
 * schedules Hide.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>A text that fades in over half a second of game time and hides itself a while later.</summary>
[NotPlaced("the achievements and message panels, which no screen shows")]
public sealed class FadeText : Behaviour
{
    public Text? text;
    public Color tmpColor = Color.White;

    public const float DefaultSeconds = 10f;

    public string Text
    {
        get => text.IsAlive() ? text.Content : "";
        set { if (text.IsAlive()) text.Content = value; }
    }

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (text.IsAlive()) tmpColor = text.Color;
        SceneObject.SetActive(false);
    }

    public void Show() => Show(DefaultSeconds);

    public void Show(float time)
    {
        SceneObject.SetActive(true);
        // Clears what an earlier Show left running; otherwise its pending Hide could cut the new
        // message short.
        StopRoutine(nameof(Fade));
        CancelInvoke(nameof(Hide));
        StartRoutine(nameof(Fade), time);
    }

    public void Hide() => SceneObject.SetActive(false);

    private IEnumerator Fade(float time)
    {
        float alpha = 0f;
        SetAlpha(alpha);
        while (alpha < 1f)
        {
            yield return WaitForEndOfFrame.Instance;
            // Alpha grows by 2 a second: a frame of 0.1 s adds 0.2, so five such frames finish it.
            alpha = MathF.Min(1f, alpha + 2f * Clock.DeltaTime);
            SetAlpha(alpha);
        }
        // The time counts from full opacity, so Show(10) lasts about 10.5 s.
        Invoke(nameof(Hide), time);
    }

    private void SetAlpha(float a)
    {
        if (text.IsAlive()) text.Color = tmpColor.WithAlpha(a);
    }
}
