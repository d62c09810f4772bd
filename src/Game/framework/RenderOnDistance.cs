/*
 * Prepares a RenderData record for the mesh on its object and can also run the distance test
 * itself. Awake calls Init, which fills the record through GetRenderData and then removes the
 * component unless DontRegister is set. A component that stays tests the record against
 * CullingTarget in Update.
 */
using System.Numerics;
using Engine;
using Game;

namespace OptimizeOnDistance;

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
        // Squared to match Test, which compares squared distances and so needs no root: the
        // default 100 gives 10000 before the clamp.
        data.SqrDistance = Math.Clamp(Dist * Dist, StaticData.MinRenderSqrDistance, StaticData.MaxRenderSqrDistance);
        r.Enabled = data.SqrDistance > 0f;
        // Must mirror r.Enabled, because Test switches the renderer only when this flag disagrees
        // with the distance.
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
