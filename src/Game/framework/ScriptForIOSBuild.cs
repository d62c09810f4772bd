using Engine;

namespace Game;

/// <summary>Removes its object at start (a piece of the scene that belongs to another platform's build).</summary>
public sealed class ScriptForIOSBuild : Behaviour
{
    protected override void Start() => Destroy(SceneObject);
}
