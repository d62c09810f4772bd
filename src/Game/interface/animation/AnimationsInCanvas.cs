using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The general animator of interface images: one of eight small repeating effects chosen in the scene. The waits
/// run on game time and stop under the pause; the pulse runs on real time. Subclasses may replace the effects
/// that are virtual; they are started by name so the replacement runs.
/// </summary>
public class AnimationsInCanvas : AnimPlayer
{
    public enum TypeAnimation
    {
        No = 0, SwipeImage = 1, SwipeImageWithDisable = 2, FlashColor = 3, SequentialEnableImage = 4,
        SequentialFlashColorSomeImage = 5, UniqueAnim1 = 6, ShrinkEnlarge = 7, FlashAlpha = 8,
    }

    public TypeAnimation TA;
    public Image? Target;
    public Image?[] ListImage = [];
    public bool DefaultOnStop = true;
    public float flArg1, flArg2;
    public Transform? selfTrans;

    protected override void Awake()
    {
        selfTrans = Transform;
        if (TA == TypeAnimation.SwipeImage && !Target)
        {
            Target = GetComponent<Image>();
            if (!Target)
            {
                Destroy(this);
                return;
            }
        }
        MakeWaits();
    }

    /// <summary>The routine's name of a kind; none for the kinds that start nothing.</summary>
    public static string? RoutineName(TypeAnimation kind) => kind switch
    {
        TypeAnimation.SwipeImage => nameof(AnimSwipeImage),
        TypeAnimation.FlashColor => nameof(AnimImageFlashColor),
        TypeAnimation.SequentialEnableImage => nameof(AnimSequentialEnableImage),
        TypeAnimation.SequentialFlashColorSomeImage => nameof(SequentialFlashColorSomeImage),
        TypeAnimation.UniqueAnim1 => nameof(UniqueAnim1),
        TypeAnimation.ShrinkEnlarge => nameof(ShrinkEnlarge),
        TypeAnimation.FlashAlpha => nameof(FlashAlpha),
        _ => null,
    };

    protected override string? CurrentRoutine => RoutineName(TA);

    protected override void RestoreOnStop()
    {
        switch (TA)
        {
            case TypeAnimation.SwipeImage:
                if (DefaultOnStop && Target && ListSpriteSwipeImage.Length > 0) Target!.Sprite = ListSpriteSwipeImage[0];
                break;
            case TypeAnimation.FlashColor:
                if (DefaultOnStop && Target) Target!.Color = BeginColor;
                break;
            case TypeAnimation.SequentialEnableImage:
                if (DefaultOnStop) ShowOnlyFirst();
                break;
            case TypeAnimation.SequentialFlashColorSomeImage:
                if (DefaultOnStop && ListImage.Length > 0 && ListImage[0] is { } first && first) first.Color = BeginColor;
                break;
            case TypeAnimation.ShrinkEnlarge:
                if (selfTrans) selfTrans!.LocalScale = startScale;
                break;
        }
    }

    private void ShowOnlyFirst() => AnimSteps.OnlyFirst(ListImage.Length, EnableImage);

    private void EnableImage(int i, bool on)
    {
        if (ListImage[i] is { } img && img) img.Enabled = on;
    }

    private void LightImage(int i, bool lit) => Tint(ListImage[i], lit ? BeginColor : EndColor);

    private static void Tint(Image? img, Color c)
    {
        if (img) img!.Color = c;
    }

    protected virtual IEnumerator AnimSwipeImage() =>
        AnimSteps.Swipe(Target ? ListSpriteSwipeImage.Length : 0, i => { if (Target) Target!.Sprite = ListSpriteSwipeImage[i]; }, Pace);

    protected virtual IEnumerator AnimImageFlashColor() => AnimSteps.Flash(on => Tint(Target, on ? EndColor : BeginColor), Pace);

    protected virtual IEnumerator AnimSequentialEnableImage() => AnimSteps.SequentialEnable(ListImage.Length, EnableImage, Pace);

    /// <summary>A light running along the row (lit images show BeginColor, dark ones EndColor) and back, or round.</summary>
    protected virtual IEnumerator SequentialFlashColorSomeImage() => AnimSteps.RunningLight(ListImage.Length, LightImage, CircleAnim, Pace);

    /// <summary>A dot circling its parent's origin clockwise from 135 degrees; the lit image moves on at the diagonals.</summary>
    protected virtual IEnumerator UniqueAnim1() => AnimSteps.Circle(p =>
    {
        if (!Target) return;
        var t = Target!.Transform;
        t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);
    }, ListImage.Length, LightImage, Pace);

    /// <summary>A pulse in size on real time, so it goes on under the pause.</summary>
    private IEnumerator ShrinkEnlarge()
    {
        if (flArg1 <= 0f) flArg1 = 0.8f;
        if (flArg2 <= flArg1) flArg2 = 1.2f;
        var t = selfTrans ? selfTrans! : Transform;
        startScale = t.LocalScale;
        float t0 = Clock.RealtimeSinceStartup;
        while (true)
        {
            if (!Loop)
            {
                t.LocalScale = startScale;
                yield break;
            }
            t.LocalScale = startScale * (flArg1 + MathX.PingPong(Clock.RealtimeSinceStartup - t0, flArg2 - flArg1));
            yield return null;
        }
    }

    /// <summary>A flash of EndColor at full alpha that fades to EndColor's own alpha in half the play time, on real time.</summary>
    protected virtual IEnumerator FlashAlpha()
    {
        bool zero = RandomSpeed ? MinSpeedPlayAnim == 0f && MaxSpeedPlayAnim == 0f : SpeedPlayAnim == 0f;
        if (zero)
        {
            Log.Error(GetType().Name + " error: speed anim 0");
            yield break;
        }
        var endOfFrame = WaitForEndOfFrame.Instance;
        var cycle = YI_SpeedBetweenAnim ?? new WaitForSeconds(SpeedBetweenAnim);
        while (true)
        {
            if (RandomSpeed)
            {
                SpeedPlayAnim = Range(MinSpeedPlayAnim, MaxSpeedPlayAnim);
                SpeedBetweenAnim = Range(MinSpeedBetweenAnim, MaxSpeedBetweenAnim);
                cycle = new WaitForSeconds(SpeedBetweenAnim);
                if (SpeedPlayAnim == 0f)
                {
                    if (!Loop) yield break;
                    continue;
                }
            }
            yield return cycle;
            float alpha = 1f;
            Tint(Target, EndColor.WithAlpha(1f));
            while (alpha > EndColor.A)
            {
                yield return endOfFrame;
                alpha -= (1f - EndColor.A) * 2f / SpeedPlayAnim * Clock.UnscaledDeltaTime;
                Tint(Target, EndColor.WithAlpha(MathF.Max(alpha, EndColor.A)));
            }
            Tint(Target, EndColor);
            if (!Loop) yield break;
        }
    }
}
