using Engine;

namespace Game;

/// <summary>Removes its object at start (a piece of the scene that belongs to another platform's build).</summary>
[NotPlaced("a piece of another platform's or the publisher's build")]
public sealed class ScriptForIOSBuild : Behaviour
{
    protected override void Start() => Destroy(SceneObject);
}
