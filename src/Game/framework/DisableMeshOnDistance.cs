/*
 * Shows or hides the object's own MeshRenderer each frame by comparing its squared distance to one
 * camera shared through a world static. Start supplies that camera from cam if none is alive, and
 * Update relies on what Start cached.
 */
using System.Numerics;
using Engine;

namespace OptimizeOnDistance;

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
        // Without a renderer the whole scene object goes, not just this component.
        if (mr is null) Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (SqrDist <= 0f || mr is null || !mr || CurrentCamera is null || !CurrentCamera) return;
        float d2 = Vector3.DistanceSquared(thisTrans!.Position, CurrentCamera.Position);
        // Squares are compared: 2500 means 50 units, and exactly 50 still shows.
        if (d2 > SqrDist) { if (mr.Enabled) mr.Enabled = false; }
        else if (!mr.Enabled) mr.Enabled = true;
    }
}
