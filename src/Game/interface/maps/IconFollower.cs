using System.Numerics;
using Engine;

namespace Game;

/// <summary>A mission's map icon that follows a moving target, at most 3 units a frame, and goes with it.</summary>
[NotPlaced("the story missions' part, not built yet")]
public sealed class IconFollower : Behaviour
{
    public Transform? followTarget;
    public Transform? it;
    public bool initDone;

    public const float MaxStep = 3f;

    public void InitScr(Transform tf)
    {
        followTarget = tf;
        it = Transform;
        if (tf.IsAlive()) it.Position = tf.Position;
        initDone = true;
    }

    protected override void Update()
    {
        if (!initDone) return;
        if (!followTarget.IsAlive())
        {
            Destroy(SceneObject);
            return;
        }
        var t = it.IsAlive() ? it : Transform;
        var to = followTarget.Position - t.Position;
        float d = to.Length();
        t.Position = d <= MaxStep ? followTarget.Position : t.Position + to * (MaxStep / d);
    }
}
