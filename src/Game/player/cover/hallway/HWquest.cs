using Engine;

namespace Game;

/// <summary>
/// One hallway mission: its lines of enemies played in order and the player's place on the path of spots. When the
/// template gives no lines, each child named "Line…" is one, in order: the spots under it and the enemies under it
/// (with the path spots those enemies hold).
/// </summary>
public sealed class HWquest : Behaviour
{
    public HallwayMissionState MissionState = HallwayMissionState.AVAILABLE;
    public NewCoverLine[] Lines = [];
    public CoverPoint? StartPoint;
    public CoverPoint? CurrentCoverPoint, PreviousCoverPoint;
    public int lineIx;
    public SceneObject? SwipeHintPanel;
    public int nums;

    public event Action? MissionCompleteEvent;

    private Action? checkNextLine, checkMobs;
    private Action CheckNextLineHandler => checkNextLine ??= CheckNextLine;
    private Action CheckMobsHandler => checkMobs ??= CheckMobsInNearPoints;

    protected override void Awake() => MissionState = HallwayMissionState.AVAILABLE;

    /// <summary>Takes the lines from the children when none are given. The template's links are made after its objects
    /// wake, so this runs at the first start, not on waking.</summary>
    public void ReadLines()
    {
        if (Lines.Length == 0) Lines = LinesFromChildren();
    }

    private NewCoverLine[] LinesFromChildren()
    {
        var lines = new List<NewCoverLine>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.SceneObject.Name.StartsWith("Line", StringComparison.Ordinal)) continue;
            var enemies = child.SceneObject.GetComponentsInChildren<HWenemy>(true);
            var points = child.SceneObject.GetComponentsInChildren<CoverPoint>(true).ToList();
            foreach (var e in enemies)
                if (e.positionPointTemp.IsAlive() && !points.Contains(e.positionPointTemp!)) points.Add(e.positionPointTemp!);
            lines.Add(new NewCoverLine { LinePoints = [.. points], EnemiesInLine = enemies });
        }
        return [.. lines];
    }

    public NewCoverLine? CurrentLine => lineIx >= 0 && lineIx < Lines.Length ? Lines[lineIx] : null;

    // ---- the path of spots ----

    public bool CheckParentPoint() => CurrentCoverPoint.IsAlive() && CurrentCoverPoint!.CanReturnToParentNode && PreviousCoverPoint.IsAlive();

    public bool CheckRightNode() => CurrentCoverPoint.IsAlive() && CurrentCoverPoint!.RightNode.IsAlive() && CurrentCoverPoint.RightNode!.IsFreePoint;

    public bool CheckLeftNode() => CurrentCoverPoint.IsAlive() && CurrentCoverPoint!.LeftNode.IsAlive() && CurrentCoverPoint.LeftNode!.IsFreePoint;

    public void GoRightNode()
    {
        PreviousCoverPoint = CurrentCoverPoint;
        CurrentCoverPoint = CurrentCoverPoint.IsAlive() ? CurrentCoverPoint!.RightNode : null;
    }

    public void GoLeftNode()
    {
        PreviousCoverPoint = CurrentCoverPoint;
        CurrentCoverPoint = CurrentCoverPoint.IsAlive() ? CurrentCoverPoint!.LeftNode : null;
    }

    public void GoBack()
    {
        CurrentCoverPoint = PreviousCoverPoint;
        PreviousCoverPoint = null;
    }

    public void SetStartPoint() => CurrentCoverPoint = StartPoint;

    public CoverPoint? GetStartPoint() => StartPoint;

    // ---- lines ----

    public void ActivateMobsAndLines()
    {
        ReadLines();
        foreach (var line in Lines)
        {
            foreach (var e in line.EnemiesInLine)
            {
                if (!e.IsAlive()) continue;
                var h = e!.Health;
                // Health 100 (capped at the maximum) and alive; the setter runs the death check.
                if (h.IsAlive()) h!.HP = 100;
                e.SceneObject.SetActive(true);
            }
            foreach (var p in line.LinePoints)
            {
                if (!p.IsAlive()) continue;
                p!.PointFreeEvent -= CheckMobsHandler;
                p.PointFreeEvent += CheckMobsHandler;
            }
            line.RecoverAll();
            line.LineIsFree -= CheckNextLineHandler;
            line.LineIsFree += CheckNextLineHandler;
        }
        lineIx = 0;
        MissionState = HallwayMissionState.PROCESS;
        if (Lines.Length > 0) Lines[0].ActivateLine(true);
        // A first line with nobody in it has no death to free it: it is passed over at once.
        if (Lines.Length == 0 || !Lines[0].AnyAlive) CheckNextLine();
    }

    /// <summary>The current line is free: on to the next one with someone alive in it, or the mission is won.</summary>
    public void CheckNextLine()
    {
        if (MissionState != HallwayMissionState.PROCESS) return;
        if (CurrentLine is { } done) done.LineIsFree -= CheckNextLineHandler;
        while (lineIx < Lines.Length && !Lines[lineIx].AnyAlive) lineIx++;
        if (lineIx < Lines.Length)
        {
            Lines[lineIx].ActivateLine(false);
            return;
        }
        DeactivateMobsAndLines();
        MissionState = HallwayMissionState.COMPLETE;
        MissionCompleteEvent?.Invoke();
    }

    /// <summary>A spot was freed: enemies of the next line beside the player's spot join the fight at once.</summary>
    public void CheckMobsInNearPoints()
    {
        if (lineIx + 1 >= Lines.Length || !CurrentCoverPoint.IsAlive()) return;
        var left = CurrentCoverPoint!.LeftNode;
        var right = CurrentCoverPoint.RightNode;
        foreach (var e in Lines[lineIx + 1].EnemiesInLine)
        {
            if (!e.IsAlive() || e!.IsDead || !e.positionPointTemp.IsAlive()) continue;
            if (e.positionPointTemp == left || e.positionPointTemp == right) e.SetActive();
        }
    }

    public void DeactivateMobsAndLines()
    {
        foreach (var line in Lines)
        {
            foreach (var e in line.EnemiesInLine)
            {
                if (!e.IsAlive()) continue;
                e!.DisableEnemy();
                if (e.positionPointTemp.IsAlive()) e.positionPointTemp!.StopHighlight();
            }
            foreach (var p in line.LinePoints)
            {
                if (!p.IsAlive()) continue;
                p!.PointFreeEvent -= CheckMobsHandler;
                p.StopHighlight();
            }
            line.LineIsFree -= CheckNextLineHandler;
            line.ReleaseEnemies();
        }
    }

    public void DisableMobs() => DeactivateMobsAndLines();
}
