using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The base of every character that walks the pedestrian lanes on its own: hands the navigation driver one lane point at a
/// time and picks the next one on each arrival, following the links at lane ends.
/// </summary>
public class WlkrMainCtrl : Behaviour
{
    public ImprovedAICharacterControl? AI;
    public WalkerDirectionInfo Info;
    public bool IgnoreWalking;
    public LaneController? lc;

    /// <summary>The walkers' random source (the run's by default; tests fix it).</summary>
    public Random? Rng;
    protected Random R => Rng ??= Application.Random;

    protected override void Awake() => AI = GetComponent<ImprovedAICharacterControl>();

    /// <summary>The noise service this walker listens to (shots and deaths), once it has listened.</summary>
    protected ShootCtrlSctN? hearing;
    private Action<SceneObject>? listener;

    /// <summary>Starts or stops hearing shots and deaths with one handler.</summary>
    protected void Listen(Action<SceneObject>? handler)
    {
        if (listener is not null && hearing.IsAlive())
        {
            hearing!.Shoots -= listener;
            hearing.Death -= listener;
        }
        listener = null;
        if (handler is null) return;
        hearing = ShootCtrlSctN.Instance;
        if (!hearing.IsAlive()) return;
        listener = handler;
        hearing!.Shoots += handler;
        hearing.Death += handler;
    }

    protected override void OnEnable()
    {
        if (AI.IsAlive())
        {
            // The handlers are made once: a walker switched on again from its pool allocates none.
            AI!.WasReachedTarget += goNext ??= GoNext;
            AI.WasBlocked += turnBack ??= TurnBack;
        }
    }

    private Action? goNext, turnBack;

    protected override void OnDisable()
    {
        if (AI.IsAlive())
        {
            AI!.WasReachedTarget -= goNext;
            AI.WasBlocked -= turnBack;
        }
    }

    /// <summary>
    /// Something off the navigation mesh (a parked car, a crowd) holds the walker up on its lane: it turns back to the
    /// point it came from rather than walk on the spot.
    /// </summary>
    public void TurnBack()
    {
        if (IgnoreWalking || Info.IsEmpty || !AI.IsAlive()) return;
        var here = Transform.Position;
        var blocked = AI!.targPos - here;
        Info.inverseDirection = !Info.inverseDirection;
        GoNext();
        if (Vector3.Dot(AI.targPos - here, blocked) <= 0f) return;
        // The next point the other way lies beyond the obstacle too (the walker is off its lane's line): it steps back a
        // few metres first and takes up the lane from there.
        blocked.Y = 0f;
        if (blocked.LengthSquared() < 1e-6f) return;
        var back = here - Vector3.Normalize(blocked) * StepBackDistance;
        if (NavMesh.Data is { } mesh && mesh.SamplePosition(back, out var hit, 2f)) back = hit.position;
        AI.SetTarget(back);
    }

    public const float StepBackDistance = 3f;

    public void GoNext()
    {
        if (IgnoreWalking) return;
        // Officers made by the police and every gang member start without a lane place: they join the nearest lane.
        if (Info.IsEmpty) { MoveNearLane(); return; }
        var lane = Info.lane!;
        int p = Info.curPoint;
        int last = lane.points.Length - 1;
        if (p < 0 || p > last) p = Math.Clamp(p, 0, last);
        if (Info.inverseDirection)
        {
            if (p > 0) p--;
            else if (!TryLink(lane.lanesFromStart, ref lane, ref p)) { Info.inverseDirection = false; p = 1; }
            else if (p == 0) Info.inverseDirection = false;
        }
        else if (p == last)
        {
            if (!TryLink(lane.lanesFromEnd, ref lane, ref p)) { Info.inverseDirection = true; p = last - 1; }
            else if (p == lane.points.Length - 1) Info.inverseDirection = true;
        }
        else p++;
        Info.lane = lc = lane;
        Info.curPoint = p;
        if (AI.IsAlive()) AI!.SetTarget(lane.points[p]);
    }

    private bool TryLink(LaneController.LaneToLane[] links, ref LaneController lane, ref int p)
    {
        if (links.Length == 0) return false;
        var link = links[R.Next(0, links.Length)];
        if (link.targetLane is not { } target || target.points.Length < 2) return false;
        lane = target;
        p = Math.Clamp((int)link.NumTargetPoint, 0, target.points.Length - 1);
        return true;
    }

    /// <summary>Turns around when the danger lies on the side the walker heads for.</summary>
    public void Retreat(Vector3 danger)
    {
        if (IgnoreWalking) return;
        if (Info.IsEmpty) { MoveNearLane(); if (Info.IsEmpty) return; }
        var w = Transform.Position;
        var t = Info.lane!.points[Math.Clamp(Info.curPoint, 0, Info.lane.points.Length - 1)];
        if (Vector3.Dot(danger - w, t - w) > 0f)
        {
            Info.inverseDirection = !Info.inverseDirection;
            GoNext();
        }
    }

    private bool Segment(out Vector3 a, out Vector3 b)
    {
        a = b = Transform.Position;
        if (Info.IsEmpty) return false;
        var pts = Info.lane!.points;
        int cur = Math.Clamp(Info.curPoint, 0, pts.Length - 1);
        int n = Info.inverseDirection ? cur - 1 : cur + 1;
        if (n < 0 || n >= pts.Length) n = cur;
        a = pts[cur];
        b = pts[n];
        return true;
    }

    public Vector3 GetPseudoPointClosestToCurrent()
    {
        if (!Segment(out var a, out var b)) return a;
        float r = R.Next(0, 1_000_001) / 1_000_000f;
        return a + (b - a) * r;
    }

    public Vector3 GetClosestPseudoPoint(Vector3 from)
    {
        if (!Segment(out var a, out var b)) return a;
        var d = b - a;
        float len = d.LengthSquared();
        if (len <= 0f) return a;
        float t = Vector3.Dot(from - a, d) / len;
        return t < 0f ? a : t > 1f ? b : a + d * t;
    }

    /// <summary>Puts the walker on the lane point nearest to it, walking either way.</summary>
    public void MoveNearLane()
    {
        if (IgnoreWalking) return;
        var registry = MTLCtrlN.I;
        if (!registry.IsAlive()) return;
        var w = Transform.Position;
        int point = registry!.GetClosestPoint(w, out var lane);
        if (lane is null || lane.points.Length < 2) return;
        Info = new WalkerDirectionInfo(lane, point, R.Next(0, 2) == 1);
        lc = lane;
        if (AI.IsAlive()) AI!.SetTarget(GetClosestPseudoPoint(w));
    }
}
