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
        for (i = objs.Length - 1; i >= 0; i--)
        {
            currentRod = objs[i];
            currentRod.Test(x, y, z);
        }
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
