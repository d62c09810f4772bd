using Engine;

namespace Game;

/// <summary>An overlay of the intro cutscene on the game's canvas: it goes when the cutscene goes.</summary>
public sealed class IntroOverlayOwner : Behaviour
{
    public CtSc_1? Owner;

    protected override void Update()
    {
        if (!Owner.IsAlive()) Destroy(SceneObject);
    }
}
