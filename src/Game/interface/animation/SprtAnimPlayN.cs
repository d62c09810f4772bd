/*
 * Plays one looping effect on sprite renderers, chosen by TA. The base class gets the matching
 * coroutine's name from CurrentRoutine, and most effects only hand AnimSteps a callback that
 * paints, swaps or enables renderers. ShrinkEnlarge runs its own loop instead and shares
 * startScale with RestoreOnStop, which puts the size back.
 */
using System.Collections;
using System.Numerics;
using Engine;
using GameMaps;

namespace Game;

/// <summary>
/// The twin of <see cref="AnimationsInCanvas"/> for sprites drawn in the world (the big map's icons): the same
/// effects on sprite renderers, without the fading flash; its pulse follows the big map's zoom.
/// </summary>
public sealed class SprtAnimPlayN : AnimPlayer
{
    public enum TypeAnimation
    {
        No = 0, SwipeImage = 1, SwipeImageWithDisable = 2, FlashColor = 3, SequentialEnableImage = 4,
        SequentialFlashColorSomeImage = 5, UniqueAnim1 = 6, ShrinkEnlarge = 7,
    }

    public TypeAnimation TA;
    public SpriteRenderer? Target;
    public SpriteRenderer?[] ListImage = [];

    /// <summary>The pulse's range at the map's scale: 0.8 to 1.2.</summary>
    public const float PulseMin = 0.8f, PulseSpan = 0.4f;

    public SprtAnimPlayN()
    {
        // Set in the constructor, so an instance made in code plays on enable unless its maker
        // changes this.
        SpeedPlayAnim = 3f;
        PlayOnEnable = true;
    }

    public SprtAnimPlayN(TypeAnimation kind) : this() => TA = kind;

    protected override void Awake()
    {
        // The swipe can fall back on the renderer of its own object. With none there the component
        // removes itself and skips the rest of its setup.
        if (TA == TypeAnimation.SwipeImage && !Target)
        {
            Target = GetComponent<SpriteRenderer>();
            if (!Target)
            {
                Destroy(this);
                return;
            }
        }
        MakeWaits();
        // Taken here as well as in ShrinkEnlarge, so that a stop before the first pulse still has
        // a real scale to restore.
        startScale = Transform.LocalScale;
    }

    public static string? RoutineName(TypeAnimation kind) => kind switch
    {
        TypeAnimation.SwipeImage => nameof(AnimSwipeImage),
        TypeAnimation.FlashColor => nameof(AnimImageFlashColor),
        TypeAnimation.SequentialEnableImage => nameof(AnimSequentialEnableImage),
        TypeAnimation.SequentialFlashColorSomeImage => nameof(SequentialFlashColorSomeImage),
        TypeAnimation.UniqueAnim1 => nameof(UniqueAnim1),
        TypeAnimation.ShrinkEnlarge => nameof(ShrinkEnlarge),
        _ => null,
    };

    protected override string? CurrentRoutine => RoutineName(TA);

    /// <summary>Only the pulse restores anything: the scale it started from.</summary>
    protected override void RestoreOnStop()
    {
        if (TA == TypeAnimation.ShrinkEnlarge) Transform.LocalScale = startScale;
    }

    private static void Tint(SpriteRenderer? r, Color c)
    {
        if (r) r!.Color = c;
    }

    private void EnableRenderer(int i, bool on)
    {
        if (ListImage[i] is { } r && r) r.Enabled = on;
    }

    private void LightRenderer(int i, bool lit) => Tint(ListImage[i], lit ? BeginColor : EndColor);

    /// <summary>
    /// Without a target the count is 0. The callback checks Target again because it can be
    /// destroyed while the routine runs.
    /// </summary>
    private IEnumerator AnimSwipeImage() =>
        AnimSteps.Swipe(Target ? ListSpriteSwipeImage.Length : 0, i => { if (Target) Target!.Sprite = ListSpriteSwipeImage[i]; }, Pace);

    private IEnumerator AnimImageFlashColor() => AnimSteps.Flash(on => Tint(Target, on ? EndColor : BeginColor), Pace);

    private IEnumerator AnimSequentialEnableImage() => AnimSteps.SequentialEnable(ListImage.Length, EnableRenderer, Pace);

    private IEnumerator SequentialFlashColorSomeImage() => AnimSteps.RunningLight(ListImage.Length, LightRenderer, CircleAnim, Pace);

    /// <summary>
    /// Only x and y follow the circle; z is kept, so the dot stays at its own depth.
    /// </summary>
    private IEnumerator UniqueAnim1() => AnimSteps.Circle(p =>
    {
        if (!Target) return;
        var t = Target!.Transform;
        t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);
    }, ListImage.Length, LightRenderer, Pace);

    /// <summary>A pulse between 0.8 and 1.2 times the scale at the map's current zoom, on real time.</summary>
    private IEnumerator ShrinkEnlarge()
    {
        // The scale found here becomes the base of the pulse and the value restored later, so the
        // object must be at its resting size when the routine starts.
        startScale = Transform.LocalScale;
        float t0 = Clock.RealtimeSinceStartup;
        while (true)
        {
            if (!Loop)
            {
                Transform.LocalScale = startScale;
                yield break;
            }
            // Read again each frame, so the pulse follows a zoom made while it runs; without a big
            // map the factor is 1.
            float map = NMCtrlN.I.IsAlive() ? NMCtrlN.I!.mapScaleFactor : 1f;
            // PingPong climbs to 0.4 and back in 0.8 s. At 0.5 s it gives 0.3, so the size is 1.1
            // times startScale times the map factor.
            Transform.LocalScale = startScale * map * (PulseMin + MathX.PingPong(Clock.RealtimeSinceStartup - t0, PulseSpan));
            yield return null;
        }
    }
}
