/*
 * Update runs two timed passes around the player's position: one parks active walkers that are too
 * far away, the other fills the active list up to a budget. Parking moves a walker from
 * ActivePeople to DeactivePeople and switches it off; Spawn takes from DeactivePeople first and
 * copies templates only for what is still needed. Each spawn collects its candidate lane points
 * afresh, and Draw hands each entry out once. Dead or destroyed walkers are dropped from the lists
 * instead of being parked.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps the civilians around the player: fills up to a budget that follows the frame rate on lane points in a ring
/// around him, reusing parked walkers first, and parks walkers that fall far behind.
/// </summary>
public sealed class WMetaCtrlN : Behaviour
{
    public static WMetaCtrlN? I { get => WorldSingleton<WMetaCtrlN>.Value; set => WorldSingleton<WMetaCtrlN>.Value = value; }

    public const short peopleFps0_10 = 5, peopleFps10_15 = 8, peopleFps15_20 = 13, peopleFps20_30 = 20, peopleFps30_45 = 25, peopleFps45_60 = 30;
    public int LocalMaxPeople = 10;
    public float MinRadiusSpawn = 30f, MaxRadiusSpawn = 40f;
    public float RadiusDespawn = 85f;
    public float DespawnTime = 1f, SpawnTime = 10f;
    public float despawnTimer = 1f, spawnTimer;
    public bool IsSpawningOnDistance = true, IsDespawningOnDistance = true;
    public float sqrLowDist, sqrHighDist, sqrDespawnDist, invSqrDespawnDist;
    public int OptimizeCountPossiblePoints = 20;
    public readonly List<WalkerDirectionInfo> possiblePoints = [];
    public SceneObject[] walkerTemplates = [];
    public readonly List<WlkrMainCtrl> ActivePeople = [];
    public readonly List<WlkrMainCtrl> DeactivePeople = [];
    public int peopleMax;
    public MTLCtrlN? mlc;
    public Vector3 prevTargPos, targetPos;
    public Random? Rng;
    /// <summary>Multiplies the frame-rate budget (the population benchmark loads the scene ten times over).</summary>
    public int BudgetScale = 1;

    // Counts are read from the lists, so a walker dropped anywhere can never leave them out of step.
    public int countActivePeople => ActivePeople.Count;
    public int countDeactivePeople => DeactivePeople.Count;
    public int countPossiblePoints => possiblePoints.Count;

    private Random R => Rng ??= Application.Random;

    protected override void Awake()
    {
        I = this;
        // The passes compare squared distances: 30 and 40 become 900 and 1600, and 85 becomes
        // 7225. They are computed once, so a radius changed later has no effect until these are
        // too.
        sqrLowDist = MinRadiusSpawn * MinRadiusSpawn;
        sqrHighDist = MaxRadiusSpawn * MaxRadiusSpawn;
        sqrDespawnDist = RadiusDespawn * RadiusDespawn;
        invSqrDespawnDist = 1f / sqrDespawnDist;
    }

    protected override void Start() => mlc = MTLCtrlN.I;

    /// <summary>
    /// The first matching bound wins: 10 gives 5 people, 11 gives 8, and anything above 45 gives
    /// 30.
    /// </summary>
    public static int BudgetForFps(int fps) => fps switch
    {
        <= 10 => peopleFps0_10,
        <= 15 => peopleFps10_15,
        <= 20 => peopleFps15_20,
        <= 30 => peopleFps20_30,
        <= 45 => peopleFps30_45,
        _ => peopleFps45_60,
    };

    protected override void Update()
    {
        var target = PlScrN.CurrentObjectPlayerControl;
        // Without a live target the last known position stays in use.
        if (target.IsAlive()) targetPos = target!.Position;
        var (despawn, spawn) = PassTimers.Step(ref despawnTimer, ref spawnTimer, DespawnTime, SpawnTime, targetPos, ref prevTargPos,
            invSqrDespawnDist, TmngrScr.TimeDeltaTime);
        if (despawn && IsDespawningOnDistance) ParkFar();
        if (spawn) Spawn();
    }

    private void ParkFar()
    {
        // Runs from the end because both branches remove the entry at i, which would make a
        // forward loop skip its neighbour.
        for (int i = ActivePeople.Count - 1; i >= 0; i--)
        {
            var w = ActivePeople[i];
            if (!Usable(w)) { ActivePeople.RemoveAt(i); continue; }
            if (Vector3.DistanceSquared(w.Transform.Position, targetPos) > sqrDespawnDist) Park(i);
        }
    }

    /// <summary>A walker still worth keeping: not destroyed, and not dying (a corpse is left to its own removal).</summary>
    private static bool Usable(WlkrMainCtrl? w)
    {
        if (!w.IsAlive()) return false;
        // A walker without a health component counts as usable.
        var h = w!.GetComponent<HealScr>();
        return !h.IsAlive() || h!.isLived;
    }

    private void Park(int activeIndex)
    {
        var w = ActivePeople[activeIndex];
        // Both lists are brought up to date before the switch-off, which runs the walker's
        // OnDisable.
        ActivePeople.RemoveAt(activeIndex);
        DeactivePeople.Add(w);
        w.SceneObject.SetActive(false);
    }

    public void Spawn()
    {
        int fps = TmngrScr.FPS;
        // The lower limit wins: at 60 fps the budget is 30 but LocalMaxPeople 10 holds it to 10,
        // while at 8 fps the budget of 5 applies.
        peopleMax = Math.Min(BudgetForFps(fps) * BudgetScale, LocalMaxPeople);
        if (!IsSpawningOnDistance || countActivePeople >= peopleMax) return;
        CollectPoints(targetPos);
        if (possiblePoints.Count == 0) return;
        int need = Math.Max(peopleMax - countActivePeople, 0);
        while (need > 0 && DeactivePeople.Count > 0 && possiblePoints.Count > 0)
        {
            var w = DeactivePeople[0];
            DeactivePeople.RemoveAt(0);
            // Skipped before Draw, so a dead parked walker is dropped without using up a point or
            // a place in the budget.
            if (!Usable(w)) continue;
            var info = Draw();
            ActivePeople.Add(w);
            // Set before switching on, so the walker wakes with its new lane place and not the one
            // it was parked with.
            w.Info = info;
            w.SceneObject.SetActive(true);
            if (w.AI.IsAlive())
            {
                // It is still standing where it was parked, so it is moved to its lane first and
                // given a goal afterwards.
                w.AI!.WarpCharacter(w.GetPseudoPointClosestToCurrent());
                w.AI.SetTarget(info.lane!.points[info.curPoint]);
            }
            need--;
        }
        while (need > 0 && possiblePoints.Count > 0 && walkerTemplates.Length > 0)
        {
            var info = Draw();
            var template = walkerTemplates[R.Next(0, walkerTemplates.Length)];
            var go = ObjPoolScrN.DefaultSpawn(template, null);
            // A failed copy ends the loop, as need would not fall and the points would be used up
            // for nothing.
            if (!go.IsAlive()) break;
            var w = go!.GetComponent<WlkrMainCtrl>();
            if (!w.IsAlive()) { EditorDebugError.ComponentIsNull(typeof(WMetaCtrlN), typeof(WlkrMainCtrl), false); break; }
            w!.Info = info;
            ActivePeople.Add(w);
            // Templates are kept switched off: the copy wakes on its lane place.
            go.SetActive(true);
            if (w.AI.IsAlive()) w.AI!.WarpCharacter(w.GetPseudoPointClosestToCurrent());
            need--;
        }
        possiblePoints.Clear();
    }

    /// <summary>
    /// Needs a non-empty list, which both spawn loops check. Removing the entry keeps two walkers
    /// of one pass from getting the same one.
    /// </summary>
    private WalkerDirectionInfo Draw()
    {
        int i = R.Next(0, possiblePoints.Count);
        var info = possiblePoints[i];
        possiblePoints.RemoveAt(i);
        return info;
    }

    public void CollectPoints(Vector3 position)
    {
        possiblePoints.Clear();
        // Looks the lane registry up again when it is missing or destroyed; with none, the list
        // stays empty and Spawn does nothing.
        var reg = mlc.IsAlive() ? mlc : mlc = MTLCtrlN.I;
        if (!reg.IsAlive()) return;
        var lanes = reg!.lanes;
        for (int l = lanes.Length - 1; l >= 0; l--)
        {
            var pts = lanes[l].points;
            // Guarantees that each point has a neighbour and that a drawn index is valid in its
            // lane.
            if (pts.Length < 2) continue;
            for (int i = pts.Length - 1; i >= 0; i--)
            {
                float d = Vector3.DistanceSquared(pts[i], position);
                // Both bounds are excluded: a point exactly 30 or 40 away is not used.
                if (d <= sqrLowDist || d >= sqrHighDist) continue;
                // The neighbour is the previous point, or point 1 for the first. A negative dot
                // product means the player lies roughly between the two. With him at 0, point 5 at
                // x = 35 and point 4 at x = 30 give 1050, so inverse is true; point 4 at x = -5
                // gives -175, so it is false. For point 0 the results are swapped, as its
                // neighbour lies the other way.
                var q = pts[i == 0 ? 1 : i - 1];
                float dot = Vector3.Dot(pts[i] - position, q - position);
                possiblePoints.Add(new WalkerDirectionInfo(lanes[l], i, dot < 0f ? i == 0 : i != 0));
                if (possiblePoints.Count >= OptimizeCountPossiblePoints) return;
            }
        }
    }

    public void DespawnAll()
    {
        for (int i = ActivePeople.Count - 1; i >= 0; i--)
        {
            if (Usable(ActivePeople[i])) Park(i);
            else ActivePeople.RemoveAt(i);
        }
    }

    public void DespawnMan(WlkrMainCtrl? w)
    {
        if (!w.IsAlive()) return;
        int i = ActivePeople.IndexOf(w!);
        // A parked walker, or one that is not ours, is left alone.
        if (i < 0) return;
        if (Usable(w)) Park(i);
        else ActivePeople.RemoveAt(i);
    }

    public void DespawnMan(SceneObject? go) => DespawnMan(go.IsAlive() ? go!.GetComponent<WlkrMainCtrl>() : null);

    /// <summary>
    /// Unlike DespawnMan, this hands the object back to the pool instead of keeping it in
    /// DeactivePeople, and does so even if it was not in the active list.
    /// </summary>
    public void RemoveMan(WlkrMainCtrl? w)
    {
        if (!w.IsAlive()) return;
        ActivePeople.Remove(w!);
        ObjPoolScrN.Recycle(w!.SceneObject);
    }

    public void RemoveMan(SceneObject? go) => RemoveMan(go.IsAlive() ? go!.GetComponent<WlkrMainCtrl>() : null);

    /// <summary>
    /// Empties the active list only; parked walkers stay in DeactivePeople for the next Spawn.
    /// </summary>
    public void RemoveAll()
    {
        for (int i = ActivePeople.Count - 1; i >= 0; i--)
            if (ActivePeople[i].IsAlive()) ObjPoolScrN.Recycle(ActivePeople[i].SceneObject);
        ActivePeople.Clear();
    }
}
