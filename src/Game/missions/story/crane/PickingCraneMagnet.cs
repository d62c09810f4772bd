using Engine;

namespace Game;

/// <summary>On the magnet's trigger: hands a touching load to the crane, and drops it when the joint breaks.</summary>
public sealed class PickingCraneMagnet : Behaviour
{
    public PickingCrane? crane;

    protected override void Awake()
    {
        if (!crane.IsAlive()) crane = SceneObject.GetComponentInParent<PickingCrane>(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!crane.IsAlive() || other.SceneObject.Tag != PickingCrane.LoadTag) return;
        var body = other.AttachedRigidbody.IsAlive() ? other.AttachedRigidbody : other.SceneObject.GetComponentInParent<Rigidbody>(true);
        crane!.MagnetInteraction(body);
    }

    protected override void OnJointBreak(float breakForce)
    {
        if (crane.IsAlive()) crane!.Drop();
    }
}
