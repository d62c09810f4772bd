using Engine;

namespace Game;

/// <summary>A hydrant that bursts into a fountain once its joint breaks.</summary>
public class GdrntScr : Behaviour
{
    public Transform? fontan;

    protected override void Update()
    {
        if (GetComponent<FixedJoint>() is not null) return;
        if (fontan.IsAlive()) Instantiate(fontan.SceneObject, Transform.Position, fontan.Rotation);
        Destroy(this);
    }
}
