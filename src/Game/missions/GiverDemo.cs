using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=giver1 or giver2, never in the normal game): once the givers are up, the player is set
/// a few steps in front of the first or second quest giver, facing him, so a few steps forward walk into his ring.
/// </summary>
public sealed class GiverDemo : Behaviour
{
    public int Index;
    private bool placed;

    protected override void Update()
    {
        if (placed) return;
        var givers = SceneObject.FindObjectsOfType<OSMQuestGiver>().OrderBy(g => g.SceneObject.Name, StringComparer.Ordinal).ToList();
        var body = PlScrN.Info;
        if (givers.Count <= Index || !body.IsAlive()) return;
        placed = true;
        // In front of him, where his post faces the pavement, looking back at him.
        var post = givers[Index].Transform;
        var fwd = Vector3.Transform(Vector3.UnitZ, post.Rotation);
        body.Transform.SetPositionAndRotation(post.Position + fwd * 4f + new Vector3(0, 0.1f, 0), MathX.LookRotation(-fwd));
        if (FreeLookCam.I.IsAlive())
        {
            FreeLookCam.I.Transform.Rotation = MathX.LookRotation(-fwd);
            FreeLookCam.I.PositionCameraToChar();
        }
    }
}
