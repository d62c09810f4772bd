using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=story2 or story3 with a save that brings story mission 1, never in the normal
/// game): the mission skips ahead to its second part (the chase is cut short after fourteen seconds, once the city's navigation has arrived), or to
/// its third (the player is also seated in the escape car, set in the checkpoint).
/// </summary>
public sealed class Mission1Demo : Behaviour
{
    public int Part = 2;
    private float t;
    private bool cut, seated;

    protected override void Update()
    {
        t += Clock.UnscaledDeltaTime;
        var p1 = QuestTutorP1.I;
        if (!cut && p1.IsAlive() && p1!.itInitN && t > 14f)
        {
            cut = true;
            p1.EndChase();
        }
        if (Part < 3 || seated) return;
        var p2 = SceneObject.FindObjectOfType<QuestTutorP2>();
        if (p2 is null || !p2.targTFn.IsAlive() || CheckPointArrow.Instance is not { } arrows || !arrows.Targets.Any(n => n.Target == p2.targTFn)) return;
        var car = p2.targTFn!.SceneObject.GetComponent<AboutCar>();
        if (!car.IsAlive() || !PlCtrl.I) return;
        seated = true;
        PlCtrl.I!.CarControl.ForceSeatInVehicle(car);
        if (p2.Checkpoint.IsAlive()) car!.TF.SetPositionAndRotation(p2.Checkpoint!.Transform.Position + System.Numerics.Vector3.UnitY * 0.4f, car.TF.Rotation);
    }
}
