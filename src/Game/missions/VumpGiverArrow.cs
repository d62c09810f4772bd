using System.Collections;
using Engine;

namespace Game;

/// <summary>While no mission runs (and not in the tutorial level), a screen arrow on the first of the two quest givers that has an offer.</summary>
public sealed class VumpGiverArrow : Behaviour
{
    public SceneObject?[] giversObj = [];
    public Transform?[] giversTF = [];
    public OSMQuestGiver?[] giversData = [];
    public Transform? targetGiverTF;
    public bool arrowCreated, arrowEnabled;

    protected override void Start()
    {
        giversData = giversObj.Select(o => o.IsAlive() ? o!.GetComponent<OSMQuestGiver>() : null).ToArray();
        giversTF = giversObj.Select(o => o.IsAlive() ? o!.Transform : null).ToArray();
        StartRoutine(Watch());
    }

    private IEnumerator Watch()
    {
        yield return null;
        while (true)
        {
            // The tutorial level's own arrow leads the way there; its givers are far off in the city.
            if ((QuestKosiliCtrl.I is { } q && q.haveMission) || GameController.Instance is { IsTutorial: true }) TryOffArrow();
            else TryCreateArrow();
            yield return null;
        }
    }

    private void TryCreateArrow()
    {
        if (arrowCreated) return;
        int at = -1;
        for (int i = 0; i < giversData.Length && at < 0; i++)
            if (giversData[i].IsAlive() && giversData[i]!.Info.State == OSMQuestGiverState.Ready) at = i;
        if (at < 0 || !giversTF[at].IsAlive() || CheckPointArrow.Instance is not { } arrows) return;
        targetGiverTF = giversTF[at];
        arrows.AddTarget(targetGiverTF!);
        arrowCreated = arrowEnabled = true;
    }

    private void TryOffArrow()
    {
        if (!arrowCreated) return;
        if (CheckPointArrow.Instance is { } arrows && targetGiverTF.IsAlive()) arrows.Remove(targetGiverTF!);
        arrowCreated = arrowEnabled = false;
    }
}
