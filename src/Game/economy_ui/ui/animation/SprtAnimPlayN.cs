/*
 * Animates sprite renderers by swapping sprites, changing colours, enabling them in turn, moving
 * one along a circle or pulsing the object's scale. Enabling the component starts the effect
 * chosen in TA and disabling it stops it. PlayAnim and StopAnim find the coroutine by the name
 * RoutineName gives. The coroutines leave the stepping to AnimSteps, passing small callbacks that
 * touch the renderers and a Pace that supplies waits and the loop flag; only the pulse runs its
 * own loop.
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
public sealed class SprtAnimPlayN : Behaviour
{
    public enum TypeAnimation
    {
        No = 0, SwipeImage = 1, SwipeImageWithDisable = 2, FlashColor = 3, SequentialEnableImage = 4,
        SequentialFlashColorSomeImage = 5, UniqueAnim1 = 6, ShrinkEnlarge = 7,
    }

    public TypeAnimation TA;
    public SpriteRenderer? Target;
    public Sprite?[] ListSpriteSwipeImage = [];
    public SpriteRenderer?[] ListImage = [];
    public float[] PosForUniqueAnim1 = [];
    public float SpeedPlayAnim = 3f, SpeedBetweenAnim;
    public bool RandomSpeed;
    public float MinSpeedPlayAnim, MaxSpeedPlayAnim, MinSpeedBetweenAnim, MaxSpeedBetweenAnim;
    public Color BeginColor = Color.White, EndColor = Color.White;
    public bool Loop = true;
    public bool CircleAnim;
    /// <summary>
    /// When false, nothing starts until PlayAnim is called from elsewhere.
    /// </summary>
    public bool PlayOnEnable = true;
    public bool IsPlaying;
    public WaitForSeconds? YI_SpeedPlayAnim, YI_SpeedBetweenAnim;
    public Vector3 startScale = Vector3.One;

    /// <summary>The pulse's range at the map's scale: 0.8 to 1.2.</summary>
    public const float PulseMin = 0.8f, PulseSpan = 0.4f;

    public SprtAnimPlayN() { }

    public SprtAnimPlayN(TypeAnimation kind) => TA = kind;

    protected override void Awake()
    {
        // Only the sprite swap looks for a renderer on its own object, and removes the component
        // when there is none. The other effects check for a missing target as they run.
        if (TA == TypeAnimation.SwipeImage && !Target)
        {
            Target = GetComponent<SpriteRenderer>();
            if (!Target)
            {
                Destroy(this);
                return;
            }
        }
        // Fixed waits are built once here; random ones are drawn by DrawWaits while the effect
        // runs.
        if (!RandomSpeed)
        {
            YI_SpeedPlayAnim = new WaitForSeconds(SpeedPlayAnim);
            YI_SpeedBetweenAnim = new WaitForSeconds(SpeedBetweenAnim);
        }
        startScale = Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        if (!PlayOnEnable) return;
        // Stops a running effect first, so that two copies don't drive the same renderers.
        if (IsPlaying) StopAnim();
        PlayAnim();
    }

    protected override void OnDisable()
    {
        if (IsPlaying) StopAnim();
    }

    /// <summary>
    /// Starting and stopping go by this name, so TA should keep its value while an effect plays;
    /// otherwise StopAnim would look for a different coroutine. Kinds without a coroutine give
    /// null.
    /// </summary>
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

    public void PlayAnim()
    {
        var name = RoutineName(TA);
        if (name is not null && SceneObject.ActiveInHierarchy) StartRoutine(name);
        IsPlaying = true;
    }

    public void StopAnim()
    {
        var name = RoutineName(TA);
        if (name is not null) StopRoutine(name);
        // The pulse can be cut at any size, so the scale goes back to the one it started from.
        if (TA == TypeAnimation.ShrinkEnlarge) Transform.LocalScale = startScale;
        IsPlaying = false;
    }

    private void DrawWaits()
    {
        if (!RandomSpeed) return;
        YI_SpeedBetweenAnim = new WaitForSeconds(AnimationsInCanvas.Range(MinSpeedBetweenAnim, MaxSpeedBetweenAnim));
        YI_SpeedPlayAnim = new WaitForSeconds(AnimationsInCanvas.Range(MinSpeedPlayAnim, MaxSpeedPlayAnim));
    }

    /// <summary>
    /// Passes functions instead of values, so newly drawn waits and a changed Loop reach an effect
    /// that is already running.
    /// </summary>
    private AnimSteps.Pace Pace => new(() => YI_SpeedBetweenAnim, () => YI_SpeedPlayAnim, DrawWaits, () => Loop);

    private static void Tint(SpriteRenderer? r, Color c)
    {
        if (r) r!.Color = c;
    }

    private void EnableRenderer(int i, bool on)
    {
        // Empty slots in the list are skipped but still count as a step.
        if (ListImage[i] is { } r && r) r.Enabled = on;
    }

    /// <summary>
    /// Lit means BeginColor here, whereas the flash below uses EndColor for its "on" state.
    /// </summary>
    private void LightRenderer(int i, bool lit) => Tint(ListImage[i], lit ? BeginColor : EndColor);

    private IEnumerator AnimSwipeImage() =>
        AnimSteps.Swipe(Target ? ListSpriteSwipeImage.Length : 0, i => { if (Target) Target!.Sprite = ListSpriteSwipeImage[i]; }, Pace);

    private IEnumerator AnimImageFlashColor() => AnimSteps.Flash(on => Tint(Target, on ? EndColor : BeginColor), Pace);

    private IEnumerator AnimSequentialEnableImage() => AnimSteps.SequentialEnable(ListImage.Length, EnableRenderer, Pace);

    private IEnumerator SequentialFlashColorSomeImage() => AnimSteps.RunningLight(ListImage.Length, LightRenderer, CircleAnim, Pace);

    private IEnumerator UniqueAnim1() => AnimSteps.Circle(p =>
    {
        if (!Target) return;
        var t = Target!.Transform;
        // Only X and Y follow the circle; Z is kept so the sprite holds its depth.
        t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);
    }, ListImage.Length, LightRenderer, Pace);

    /// <summary>A pulse between 0.8 and 1.2 times the scale at the map's current zoom, on real time.</summary>
    private IEnumerator ShrinkEnlarge()
    {
        // Read afresh at each start, so a scale set since Awake becomes the new base.
        startScale = Transform.LocalScale;
        float t0 = Clock.RealtimeSinceStartup;
        while (true)
        {
            // Clearing Loop ends the pulse at its next step, with the starting scale restored.
            if (!Loop)
            {
                Transform.LocalScale = startScale;
                yield break;
            }
            float map = NMCtrlN.I.IsAlive() ? NMCtrlN.I!.mapScaleFactor : 1f;
            // PingPong runs from 0 to 0.4 and back in 0.8 seconds: after 0.3 s the factor is 1.1,
            // after 0.4 s 1.2, after 0.6 s 1.0 again. A map factor of 2 doubles each of these.
            Transform.LocalScale = startScale * map * (PulseMin + MathX.PingPong(Clock.RealtimeSinceStartup - t0, PulseSpan));
            yield return null;
        }
    }
}
