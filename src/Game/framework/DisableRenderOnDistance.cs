using System.Numerics;
using Engine;

namespace OptimizeOnDistance;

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

    // Only the picture reads which renderers are on (the traffic lamps keep records of their own), so with
    // nothing drawn the loop has nothing to do.
    protected override void Update()
    {
        if (World.Current?.DrawsNothing == true) return;
        Step(CullingTarget.Current());
    }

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
