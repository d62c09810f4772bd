/*
 * Scrolls the assigned material's texture vertically on each physics step, through a Scroll helper
 * that other behaviours can share.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Scrolls a material's texture one full height per second of physics steps.</summary>
[NotPlaced("an effect no template carries")]
public class MaterialMove : Behaviour
{
    public Material? arrow;

    protected override void Start()
    {
        if (arrow is not null) arrow.TextureOffset = Vector2.Zero;
    }

    protected override void FixedUpdate() => Scroll(arrow, (float)Clock.FixedDeltaTime);

    internal static void Scroll(Material? m, float step)
    {
        if (m is null) return;
        float y = m.TextureOffset.Y;
        // X is forced to 0. Y climbs until it has passed 1, and the following step returns it to
        // 0.
        m.TextureOffset = new Vector2(0f, y > 1f ? 0f : y + step);
    }
}
