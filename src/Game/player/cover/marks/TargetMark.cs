/*
 * Shows one mark by parenting it to the target, so it follows without per-frame code; Clear
 * detaches and hides it.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A marker that sits 5 units above one target, or is hidden.</summary>
[NotPlaced("nothing in the game sets a mark; a scene may place it")]
public sealed class TargetMark : Behaviour
{
    public static readonly Vector3 Above = new(0f, 5f, 0f);

    protected override void Start() => Clear();

    public void Clear()
    {
        Transform.SetParent(null, true);
        SceneObject.SetActive(false);
    }

    public void SetMark(SceneObject target)
    {
        SceneObject.SetActive(true);
        Transform.SetParent(target.Transform, false);
        // Set after parenting, because the offset is local to the target, including its rotation
        // and scale.
        Transform.LocalPosition = Above;
    }
}
