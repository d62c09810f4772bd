using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The tutorial's highlight animator. Its sprite swipe and colour flash also run while game time is stopped: the time
/// scale is read once when the effect starts, and at 0 every pause is counted in real seconds of the current speeds
/// (which a tutorial element sets), else the animator's prepared game-time waits are used.
/// </summary>
public class TutorialAnimations : AnimationsInCanvas
{
    /// <summary>One pause: the prepared game-time wait while game time runs, else real seconds.</summary>
    private static object? Pause(float ts, object? prepared, float realSeconds) => ts > 0f ? prepared : new WaitForSecondsRealtime(realSeconds);

    protected override IEnumerator AnimSwipeImage()
    {
        float ts = Clock.TimeScale;
        if (ListSpriteSwipeImage.Length == 0) yield break;
        while (true)
        {
            float b = SpeedBetweenAnim, p = SpeedPlayAnim;
            if (RandomSpeed)
            {
                b = Range(MinSpeedBetweenAnim, MaxSpeedBetweenAnim);
                p = Range(MinSpeedPlayAnim, MaxSpeedPlayAnim);
                YI_SpeedBetweenAnim = new WaitForSeconds(b * ts);
                YI_SpeedPlayAnim = new WaitForSeconds(p * ts);
            }
            Show(0);
            yield return Pause(ts, YI_SpeedBetweenAnim, b);
            for (int i = 1; i < ListSpriteSwipeImage.Length; i++)
            {
                Show(i);
                yield return Pause(ts, YI_SpeedPlayAnim, p);
            }
            if (!Loop) yield break;
        }
    }

    protected override IEnumerator AnimImageFlashColor()
    {
        float ts = Clock.TimeScale;
        while (true)
        {
            float b = SpeedBetweenAnim, p = SpeedPlayAnim;
            if (RandomSpeed)
            {
                b = Range(MinSpeedBetweenAnim, MaxSpeedBetweenAnim);
                p = Range(MinSpeedPlayAnim, MaxSpeedPlayAnim);
                YI_SpeedBetweenAnim = new WaitForSeconds(b);
                YI_SpeedPlayAnim = new WaitForSeconds(p);
            }
            yield return Pause(ts, YI_SpeedBetweenAnim, b);
            if (Target) Target!.Color = EndColor;
            yield return Pause(ts, YI_SpeedPlayAnim, p);
            if (Target) Target!.Color = BeginColor;
        }
    }

    private void Show(int i)
    {
        if (Target) Target!.Sprite = ListSpriteSwipeImage[i];
    }
}
