/*
 * Runs a single coroutine that turns the object and swaps its sprites, started by name on enable
 * and stopped by the same name on disable. Each enable first puts back the rotation stored in
 * Awake, so the wobble begins from the same pose.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Wobbles its image about z between two angles and flips through its sprites every 0.2 s of game time.</summary>
[NotPlaced("the achievements and message panels, which no screen shows")]
public sealed class ImageRotator : Behaviour
{
    public Image? image;
    public RectTransform? imageRect;
    public Sprite?[] AnimationSprites = [];
    public Quaternion startRotation = Quaternion.Identity;
    public float dx;
    public float minDx = 130f, maxDx = 160f;
    public object? yi;

    public const float Step = 2.5f, SpriteSeconds = 0.2f;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        imageRect = SceneObject.RectTransform;
        startRotation = Transform.LocalRotation;
    }

    protected override void OnEnable()
    {
        Transform.LocalRotation = startRotation;
        StartRoutine(nameof(Animate));
    }

    protected override void OnDisable() => StopRoutine(nameof(Animate));

    private IEnumerator Animate()
    {
        dx = Transform.EulerAngles.Z;
        float step = Step;
        int sprite = 0;
        float spriteTimer = 0f;
        // The wait is measured once, from the frame in which the routine starts, and reused for
        // each step.
        yi = new WaitForSeconds(Clock.DeltaTime);
        while (true)
        {
            yield return yi;
            Transform.Rotate(new Vector3(0, 0, step));
            dx += step;
            // From 157.5 the angle goes to 160, then 162.5, which is past maxDx, so the next step
            // goes back to 160.
            if (dx > maxDx || dx < minDx) step = -step;
            spriteTimer += Clock.DeltaTime;
            if (spriteTimer >= SpriteSeconds)
            {
                if (AnimationSprites.Length > 0)
                {
                    // The index moves before it is used, so three sprites show as 1, 2, 0.
                    sprite = (sprite + 1) % AnimationSprites.Length;
                    if (image) image!.Sprite = AnimationSprites[sprite];
                }
                spriteTimer = 0f;
            }
        }
    }
}
