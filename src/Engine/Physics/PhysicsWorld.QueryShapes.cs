using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // The ray and wheel queries ask two grids instead of the library's one tree of everything: the city's static
    // shapes in flat arrays, and the few shapes that move in buckets of their own. The single tree grew past a
    // core's cache with the city, and every query paid for walking it.
    private readonly StaticShapeGrid grid = new();
    private readonly LooseShapeGrid looseGrid = new();
    // Shapes registered since the last query; their boxes are valid only once their body has them.
    private readonly List<ShapeInfo> pendingStatic = [], pendingLoose = [];
    private int looseStatics;
    private readonly List<ShapeInfo> gridBuild = [];

    // Below this many static shapes waiting, they join the moving ones rather than cost a rebuild of the grid.
    private const int GridRebuildAt = 256;

    private static bool SettledStatic(ShapeInfo i) => i.Group == 0 && !i.Trigger && !i.Moved;

    private void QueueQueryShape(ShapeInfo info)
    {
        if (SettledStatic(info)) pendingStatic.Add(info);
        else QueueLoose(info);
    }

    // Entries of shapes that left the loose grid, for the next shapes to join it: a pooled body's shapes leave and
    // join again at each of its outings. Kept up to a street's worth of pooled bodies (records made anew each time, a
    // trigger switched on again, would pile them up), and holding no shape: one of a destroyed body would keep it alive.
    private readonly Stack<LooseShape> spareLoose = new();
    private const int SpareLooseKept = 256;

    private void KeepSpare(LooseShape l)
    {
        l.Info = null!;
        if (spareLoose.Count < SpareLooseKept) spareLoose.Push(l);
    }

    /// <summary>
    /// A new record of a shape that moves brings its grid entry along: a pooled body made and switched off before any
    /// query found it would otherwise make the entry at a later outing, in a steady frame.
    /// </summary>
    private void MadeMovingRecord(ShapeInfo info)
    {
        if (!SettledStatic(info) && spareLoose.Count < SpareLooseKept) spareLoose.Push(new LooseShape());
    }

    private void DropQueryShape(ShapeInfo info)
    {
        info.Removed = true;
        grid.Take(info);
        DropLoose(info);
    }

    private void DropLoose(ShapeInfo info)
    {
        if (info.Loose is not { } l) return;
        looseGrid.Remove(l);
        info.Loose = null;
        KeepSpare(l);
        if (SettledStatic(info)) looseStatics--;
    }

    private void AddLoose(ShapeInfo info)
    {
        if (info.Loose is not null || info.Removed) return;
        if (SettledStatic(info) && info.InGrid) return;
        if (spareLoose.TryPop(out var spare))
        {
            spare.Info = info;
            spare.Refit();
            info.Loose = spare;
        }
        else info.Loose = new LooseShape(info);
        looseGrid.Add(info.Loose);
        if (SettledStatic(info)) looseStatics++;
    }

    /// <summary>A static shape's body was moved: from now on it is looked up among the shapes that move.</summary>
    private void StaticShapeMoved(ShapeInfo info)
    {
        if (info.Removed) return;
        if (!info.Moved && !info.Trigger)
        {
            if (info.Loose is not null) DropLoose(info);
            info.Moved = true;
            grid.Take(info);
        }
        QueueLoose(info);
    }

    private void QueueLoose(ShapeInfo info)
    {
        if (info.PendingLoose) return;
        info.PendingLoose = true;
        pendingLoose.Add(info);
    }

    private void BodyShapesMoved(JBody b)
    {
        if (b.Tag is not Rigidbody rb || !ReferenceEquals(rb.body, b)) return;
        rb.looseStep = StepCount;
        foreach (var info in rb.queryShapes)
            if (info.Loose is { } l) looseGrid.Refit(l);
    }

    /// <summary>A body placed between steps: its shapes are brought up to date before the next query.</summary>
    private void BodyPlaced(JBody b)
    {
        foreach (var sh in b.Shapes)
            if (shapeInfo.TryGetValue(sh, out var info)) QueueLoose(info);
    }

    private void PrepareQueryShapes()
    {
        if (pendingLoose.Count > 0)
        {
            foreach (var info in pendingLoose)
            {
                info.PendingLoose = false;
                if (info.Loose is { } l) looseGrid.Refit(l);
                else AddLoose(info);
            }
            pendingLoose.Clear();
        }
        if (pendingStatic.Count == 0 && grid.Stale <= Math.Max(GridRebuildAt, grid.Count / 2)) return;
        if (pendingStatic.Count + looseStatics >= GridRebuildAt || grid.Stale > Math.Max(GridRebuildAt, grid.Count / 2))
        {
            gridBuild.Clear();
            foreach (var info in shapeInfo.Values)
            {
                if (!SettledStatic(info)) continue;
                DropLoose(info);
                gridBuild.Add(info);
            }
            grid.Build(gridBuild);
            gridBuild.Clear();
        }
        else
            foreach (var info in pendingStatic)
                if (!info.InGrid) AddLoose(info);
        pendingStatic.Clear();
    }

    // Bodies awake at the start of a step: they, and any woken during it, are the ones whose shapes moved.
    private readonly List<JBody> stepMovers = [];

    private void TakeStepMovers()
    {
        stepMovers.Clear();
        foreach (var jb in jw.RigidBodies.Active) stepMovers.Add(jb);
    }

    private void LooseShapesAfterStep()
    {
        // Shapes that came during the step's set-up join now, so the lists never wait long for a query.
        PrepareQueryShapes();
        foreach (var jb in stepMovers) if (jb.IsValid) BodyShapesMoved(jb);
        // Bodies woken during the step: the others were just done.
        foreach (var jb in jw.RigidBodies.Active)
            if (jb.Tag is not Rigidbody rb || rb.looseStep != StepCount) BodyShapesMoved(jb);
        foreach (var rb in kinematicMoved) if (rb.body is { } b) BodyShapesMoved(b);
        stepMovers.Clear();
    }

    private bool AcceptInfo(ShapeInfo i)
    {
        if (i.Trigger && !qTriggers) return false;
        if ((qMask & (1 << i.Layer)) == 0) return false;
        if (qExclude is null) return true;
        // A rigid body's shapes carry its id: no need to read the shape to tell whose it is.
        if (qExcludeGroup != 0) return i.Group != qExcludeGroup;
        return !ReferenceEquals(i.Shape.RigidBody, qExclude);
    }

    /// <summary>The exact ray test of one shape the grid hands over, keeping the nearest accepted hit.</summary>
    private struct GridRay(PhysicsWorld owner, Vector3 origin, Vector3 dir) : StaticShapeGrid.IRayTest
    {
        public ShapeInfo? Found;
        public Vector3 Normal;

        public void Test(ShapeInfo info, ref float best)
        {
            
            if (!owner.AcceptInfo(info)) return;
            JVector o = origin, d = dir;
            if (!info.Shape.RayCast(o, d, out var n, out var lambda)) return;
            if (n.X == 0f && n.Y == 0f && n.Z == 0f) return;
            if (!(lambda < best) && !(Found is null && lambda <= best)) return;
            best = lambda;
            Found = info;
            Normal = n;
        }

        public void Offer(ShapeInfo info, float lambda, Vector3 normal, ref float best)
        {
            if (!owner.AcceptInfo(info)) return;
            best = lambda;
            Found = info;
            Normal = normal;
        }
    }

    /// <summary>The nearest accepted hit within <paramref name="best"/> along a normalised direction, over both structures.</summary>
    private ShapeInfo? NearestRayHit(Vector3 origin, Vector3 dir, ref float best, out Vector3 normal)
    {
        PrepareQueryShapes();
        var test = new GridRay(this, origin, dir);
        grid.Ray(origin, dir, ref best, ref test);
        looseGrid.Ray(origin, dir, ref best, ref test);
        normal = test.Normal;
        return test.Found;
    }

    /// <summary>Every shape whose box touches <paramref name="box"/>, from both structures.</summary>
    internal void QueryShapes(in JBoundingBox box, List<ShapeInfo> into)
    {
        PrepareQueryShapes();
        grid.Query(box, into);
        looseGrid.Query(box, into);
    }
}
