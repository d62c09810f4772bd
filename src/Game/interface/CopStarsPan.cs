/*
 * Gives the first images, as many as the stars passed in, the StarOn sprite and the rest StarOff:
 * 2 stars light indexes 0 and 1.
 */
using Engine;

namespace Game;

/// <summary>The wanted-level stars.</summary>
public sealed class CopStarsPan : Behaviour
{
    public Image?[] StarsImages = [];
    public Sprite? StarOn, StarOff;
    public int lenghtIt;

    protected override void Awake() => lenghtIt = StarsImages.Length;

    public void CheckStars(int stars)
    {
        for (int i = 0; i < lenghtIt && i < StarsImages.Length; i++)
            if (StarsImages[i]) StarsImages[i]!.Sprite = i < stars ? StarOn : StarOff;
    }
}
