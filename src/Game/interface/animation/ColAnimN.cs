/*
 * Runs the blink as a coroutine that lives between OnEnable and OnDisable and starts only if Awake
 * found an Image. Stopping it does not put the colour back, so the image keeps the one last shown.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Blinks its image between the set colour and its own, one <see cref="timer"/> of game time each.</summary>
public sealed class ColAnimN : Behaviour
{
    public Image? crntImg;
    public Color color = Color.White;
    public float timer = 1f;
    public Color clrStart = Color.White;
    public WaitForSeconds? yi;

    protected override void Awake()
    {
        crntImg = GetComponent<Image>();
        if (crntImg) clrStart = crntImg!.Color;
    }

    protected override void OnEnable()
    {
        if (crntImg) StartRoutine(Blink(timer));
    }

    protected override void OnDisable() => StopAnimation();

    public void StopAnimation() => StopAllRoutines();

    private IEnumerator Blink(float seconds)
    {
        // Both halves of the blink share this wait, so a new timer value counts from the next
        // enable.
        yi = new WaitForSeconds(seconds);
        while (true)
        {
            yield return yi;
            if (crntImg) crntImg!.Color = color;
            yield return yi;
            if (crntImg) crntImg!.Color = clrStart;
        }
    }
}
