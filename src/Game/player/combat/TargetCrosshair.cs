/*
 * Keeps a frame of corner pieces around the locked target and turned towards the camera. Awake
 * collects the corners and their starting positions, which SetTarget needs when it sizes the
 * frame. After that Update handles rotation and LateUpdate handles position, both working on
 * ParentForTargetsTransform.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The world-space frame around the locked target; cars get a wider one than people.</summary>
public sealed class TargetCrosshair : Behaviour
{
    public SceneObject? ParentForTargets;
    public Transform? MotionCameraTransform;
    public Transform? ParentForTargetsTransform;
    public Transform? targetTransform;
    public Vector3 upVector = Vector3.UnitY;
    public Transform[] crosshairCorners = [];
    public Vector3[] cornersStartPos = [];

    public const float WidenX = 500f, WidenUp = 150f, WidenDown = 50f;

    protected override void Awake()
    {
        if (!ParentForTargets.IsAlive()) return;
        ParentForTargetsTransform = ParentForTargets!.Transform;
        var t = ParentForTargetsTransform;
        crosshairCorners = new Transform[t.ChildCount];
        cornersStartPos = new Vector3[t.ChildCount];
        for (int i = 0; i < t.ChildCount; i++)
        {
            crosshairCorners[i] = t.GetChild(i);
            cornersStartPos[i] = crosshairCorners[i].LocalPosition;
        }
        ParentForTargets.SetActive(false);
    }

    protected override void Start()
    {
        if (!MotionCameraTransform && FreeLookCam.I.IsAlive()) MotionCameraTransform = FreeLookCam.I!.camTrans;
    }

    protected override void Update()
    {
        if (!ParentForTargetsTransform.IsAlive() || !MotionCameraTransform.IsAlive()) return;
        // The frame looks against the camera's forward direction; the length check keeps a
        // near-zero vector out of LookRotation.
        var f = -MotionCameraTransform!.Forward;
        if (f.LengthSquared() > 1e-6f) ParentForTargetsTransform!.Rotation = MathX.LookRotation(f);
    }

    protected override void LateUpdate()
    {
        if (targetTransform.IsAlive() && ParentForTargetsTransform.IsAlive())
            ParentForTargetsTransform!.Position = targetTransform!.Position + upVector;
    }

    public void SetTarget(Transform? t)
    {
        // A null or dead target leaves the present lock and frame as they are; ClearTarget is the
        // way to drop them.
        if (t is null || !t || !ParentForTargets.IsAlive()) return;
        targetTransform = t;
        ParentForTargets!.SetActive(true);
        ParentForTargetsTransform!.Position = t.Position + upVector;
        bool wide = !t.SceneObject.CompareTag("AI");
        for (int i = 0; i < crosshairCorners.Length; i++)
        {
            // Starting from the stored position keeps repeated calls from widening the frame again
            // and again. A corner at (-100, 80) goes to (-600, 230) for a target without the AI
            // tag, and one at (-100, -80) to (-600, -130).
            var p = cornersStartPos[i];
            if (wide) p += new Vector3(p.X >= 0 ? WidenX : -WidenX, p.Y >= 0 ? WidenUp : -WidenDown, 0);
            crosshairCorners[i].LocalPosition = p;
        }
    }

    public void ClearTarget()
    {
        targetTransform = null;
        if (ParentForTargets.IsAlive()) ParentForTargets!.SetActive(false);
    }

    public void DeactivateCrosshair()
    {
        // Hides the frame but keeps targetTransform, unlike ClearTarget.
        if (ParentForTargets.IsAlive()) ParentForTargets!.SetActive(false);
    }
}
