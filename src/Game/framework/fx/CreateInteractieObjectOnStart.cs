/*
 * Spawns each listed object at all its places in Start, then destroys its own scene object, not
 * just this component.
 */
using Engine;

namespace Game;

/// <summary>Places copies of objects at start, then removes itself.</summary>
[NotPlaced("an effect no template carries")]
public class CreateInteractieObjectOnStart : Behaviour
{
    public List<InteractiveObjectEntry> Objs = [];

    protected override void Start()
    {
        foreach (var e in Objs)
        {
            // An entry that is null or has no live object is skipped, so the rest still spawn.
            if (e?.Obj is null || !e.Obj) continue;
            foreach (var p in e.Positions) Instantiate(e.Obj, p.pos, MathX.Euler(p.rot));
        }
        Destroy(SceneObject);
    }
}
