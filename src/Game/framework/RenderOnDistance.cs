using System.Numerics;
using Engine;
using Game;

namespace OptimizeOnDistance;

/// <summary>What the culling measures from: the object the player controls (his body or his car).</summary>
public static class CullingTarget
{
    /// <summary>Bound by the player locator; none while there is no player.</summary>
    private static readonly WorldStatic<Func<Transform?>> currentSlot = new(() => () => null);
    public static Func<Transform?> Current { get => currentSlot.Value; set => currentSlot.Value = value; }
}

/// <summary>One culled mesh: its renderer, the state culling last set, its fixed position and squared distance.</summary>
public sealed class RenderData
{
    public MeshRenderer? Renderer;
    public byte isRenderer;
    public Vector3 StaticPosition;
    public float SqrDistance;

    /// <summary>Switches the renderer only when the state changes.</summary>
    public void Test(float x, float y, float z)
    {
        float dx = StaticPosition.X - x, dy = StaticPosition.Y - y, dz = StaticPosition.Z - z;
        float d2 = dx * dx + dy * dy + dz * dz;
        if (SqrDistance < d2)
        {
            if (isRenderer == 1) { isRenderer = 0; if (Renderer.IsAlive()) Renderer.Enabled = false; }
        }
        else if (isRenderer == 0) { isRenderer = 1; if (Renderer.IsAlive()) Renderer.Enabled = true; }
    }
}

/// <summary>Gives a mesh its culling record; culls itself only when it is not handed to the central loop.</summary>
public sealed class RenderOnDistance : Behaviour
{
    public bool DontRegister;
    public float Dist = 100f;
    public RenderData? data;
    public Vector3 targetPos, tmpV3;

    protected override void Awake() => Init();

    public void Init()
    {
        data ??= new RenderData();
        data.Renderer = GetComponent<MeshRenderer>();
        if (data.Renderer is null || !data.Renderer) { Destroy(this); return; }
        GetRenderData();
        if (!DontRegister) Destroy(this);
    }

    public RenderData? GetRenderData()
    {
        data ??= new RenderData();
        var r = GetComponent<MeshRenderer>();
        if (r is null || !r)
        {
            Destroy(this);
            return null;
        }
        data.Renderer = r;
        data.StaticPosition = Transform.Position;
        data.SqrDistance = Math.Clamp(Dist * Dist, StaticData.MinRenderSqrDistance, StaticData.MaxRenderSqrDistance);
        r.Enabled = data.SqrDistance > 0f;
        data.isRenderer = (byte)(r.Enabled ? 1 : 0);
        return data;
    }

    protected override void Update()
    {
        var t = CullingTarget.Current();
        if (t is null || !t || data is null) return;
        targetPos = t.Position;
        data.Test(targetPos.X, targetPos.Y, targetPos.Z);
    }
}

/// <summary>The central culling loop over the records of many meshes, filled when the level is built.</summary>
public sealed class DisableRenderOnDistance : Behaviour
{
    public RenderData[] objs = [];
    public int remainsObjs = -1;
    public Vector3 targetPos, tmpV3;
    public RenderData? currentRod;
    public int i;
    public float x, y, z, x1, y1, z1;

    protected override void Start() => Calc();

    public void Calc() => remainsObjs = objs.Length == 0 ? -1 : objs.Length % 20;

    protected override void Update() => Step(CullingTarget.Current());

    /// <summary>One frame of culling against a target.</summary>
    public void Step(Transform? target)
    {
        if (remainsObjs > objs.Length % 20) Calc();
        if (objs.Length == 0 || target is null || !target) return;
        targetPos = target.Position;
        x = targetPos.X; y = targetPos.Y; z = targetPos.Z;
        if (!ReferenceEquals(cells?.Records, objs)) cells = new CullingCells(objs);
        cells.Step(x, y, z);
        i = -1;
        currentRod = objs[0];
    }

    private CullingCells? cells;

    /// <summary>The records in cells, made on the first step after <see cref="objs"/> is given.</summary>
    public CullingCells? Cells => cells;

    /// <summary>Forget the cells, for records whose position, distance or state was changed from outside.</summary>
    public void RecordsChanged() => cells = null;
}

/// <summary>
/// The records of a culling loop in square cells of the ground. A record can change state only when its squared
/// distance threshold lies between the nearest and farthest squared distances of its cell's records from the target,
/// now or at the cell's last visit; each frame visits only such cells, and tests every record in them.
/// </summary>
public sealed class CullingCells
{
    public const float CellSize = 32f;

    private sealed class Cell
    {
        public RenderData[] Records = [];
        public float[] Thresholds = []; // the records' squared distances, sorted
        public Vector3 Min, Max;
        // The band of the last visit: the records below it are hidden, those at or above it shown.
        public float KnownLo = float.NegativeInfinity, KnownHi = float.PositiveInfinity;
    }

    private readonly Cell[] cells;

    public RenderData[] Records { get; }

    /// <summary>Records tested in the last step.</summary>
    public int Tested { get; private set; }

    public CullingCells(RenderData[] records)
    {
        Records = records;
        var map = new Dictionary<(int, int), List<RenderData>>();
        foreach (var r in records)
        {
            var k = ((int)MathF.Floor(r.StaticPosition.X / CellSize), (int)MathF.Floor(r.StaticPosition.Z / CellSize));
            if (!map.TryGetValue(k, out var l)) map[k] = l = [];
            l.Add(r);
        }
        cells = new Cell[map.Count];
        int n = 0;
        foreach (var l in map.Values)
        {
            var c = new Cell { Records = l.ToArray(), Min = l[0].StaticPosition, Max = l[0].StaticPosition };
            foreach (var r in l) { c.Min = Vector3.Min(c.Min, r.StaticPosition); c.Max = Vector3.Max(c.Max, r.StaticPosition); }
            c.Thresholds = l.Select(r => r.SqrDistance).Order().ToArray();
            cells[n++] = c;
        }
    }

    public void Step(float x, float y, float z)
    {
        var p = new Vector3(x, y, z);
        int tested = 0;
        foreach (var c in cells)
        {
            var near = Vector3.Clamp(p, c.Min, c.Max) - p;
            var far = Vector3.Max(Vector3.Abs(p - c.Min), Vector3.Abs(c.Max - p));
            // Widened a little, so rounding in the records' own sums cannot put them outside.
            float lo = near.LengthSquared() * (1f - 1e-5f) - 1e-3f, hi = far.LengthSquared() * (1f + 1e-5f) + 1e-3f;
            if (HasThresholdIn(c.Thresholds, MathF.Min(lo, c.KnownLo), MathF.Max(hi, c.KnownHi)))
            {
                foreach (var r in c.Records) r.Test(x, y, z);
                tested += c.Records.Length;
            }
            c.KnownLo = lo;
            c.KnownHi = hi;
        }
        Tested = tested;
    }

    /// <summary>Whether some value of the sorted array lies in [lo, hi).</summary>
    private static bool HasThresholdIn(float[] sorted, float lo, float hi)
    {
        int a = 0, b = sorted.Length;
        while (a < b)
        {
            int m = (a + b) >> 1;
            if (sorted[m] < lo) a = m + 1; else b = m;
        }
        return a < sorted.Length && sorted[a] < hi;
    }
}

/// <summary>The older variant: culls its own mesh against a shared camera.</summary>
public sealed class DisableMeshOnDistance : Behaviour
{
    public Transform? cam;
    private static readonly WorldStatic<Transform?> currentCameraSlot = new();
    public static Transform? CurrentCamera { get => currentCameraSlot.Value; set => currentCameraSlot.Value = value; }
    public float SqrDist = 2500f;
    public float TimeCheck = 1f;
    public Transform? thisTrans;
    public MeshRenderer? mr;
    public MeshRenderer[] arrayMR = [];

    protected override void Start()
    {
        if (CurrentCamera is null || !CurrentCamera) CurrentCamera = cam;
        thisTrans = Transform;
        mr = GetComponent<MeshRenderer>();
        if (mr is null) Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (SqrDist <= 0f || mr is null || !mr || CurrentCamera is null || !CurrentCamera) return;
        float d2 = Vector3.DistanceSquared(thisTrans!.Position, CurrentCamera.Position);
        if (d2 > SqrDist) { if (mr.Enabled) mr.Enabled = false; }
        else if (!mr.Enabled) mr.Enabled = true;
    }
}
