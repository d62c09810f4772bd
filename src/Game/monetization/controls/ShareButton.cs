using Engine;

namespace Game;

/// <summary>The share button, switched off: it hides itself.</summary>
public sealed class ShareButton : Behaviour
{
    protected override void Awake() => SceneObject.SetActive(false);

    public void DoAction() { }
}
