/*
 * Scrolls the material of the mesh renderer on its own object, using MaterialMove.Scroll; without
 * a renderer, arrow stays null and Scroll does nothing.
 */
using System.Numerics;
using Engine;

namespace Game;

[NotPlaced("an effect no template carries")]
public class MoveYhisMaterial : Behaviour
{
    public Material? arrow;

    protected override void Start()
    {
        var mr = GetComponent<MeshRenderer>();
        arrow = mr.IsAlive() ? mr.Material : null;
        if (arrow is not null) arrow.TextureOffset = Vector2.Zero;
    }

    protected override void FixedUpdate() => MaterialMove.Scroll(arrow, (float)Clock.FixedDeltaTime);
}
