using System.Numerics;
using Engine;
using GameMaps;

namespace Game;

/// <summary>
/// Keeps the minimap camera over what the player controls, looking down and turned with the follow camera. The
/// minimap changes slowly, so its camera draws only every few frames, or as soon as the view moved or turned by
/// about a pixel of the minimap; in between the minimap shows its last picture.
/// </summary>
[ExecutionOrder(1000)]
public sealed class MiniMapCameraFollow : Behaviour
{
    public Transform? thisTrans;
    public Camera? cam;
    public float height;
    public Vector3 tmpV3;

    /// <summary>The longest run of frames the minimap shows one picture.</summary>
    public const int MaxHeldFrames = 3;
    /// <summary>Metres, and degrees of yaw, the view may move before the picture is drawn again (about a pixel at the HUD's size).</summary>
    public const float MaxShiftMetres = 0.35f, MaxTurnDegrees = 0.6f;

    private Vector3 drawnAt;
    private float drawnYaw;
    private int held = int.MaxValue;

    protected override void Awake()
    {
        thisTrans = Transform;
        cam = GetComponent<Camera>();
        height = Transform.Position.Y;
    }

    protected override void LateUpdate()
    {
        var p = PlScrN.CurrentObjectPlayerControl;
        if (!p.IsAlive() || !thisTrans.IsAlive()) return;
        tmpV3 = p.Position;
        tmpV3.Y = height;
        float yaw = MpObjCtrl.CameraYaw();
        thisTrans.Position = tmpV3;
        thisTrans.EulerAngles = new Vector3(90, yaw, 0);
        if (!cam.IsAlive()) return;
        bool redraw = Redraw(held, Vector3.Distance(tmpV3, drawnAt), MathF.Abs(MathX.DeltaAngle(drawnYaw, yaw)));
        cam!.HoldPicture = !redraw;
        if (redraw) { held = 0; drawnAt = tmpV3; drawnYaw = yaw; }
        else held++;
    }

    /// <summary>Whether the picture is drawn this frame, after <paramref name="heldFrames"/> frames more of the last one.</summary>
    public static bool Redraw(int heldFrames, float shiftMetres, float turnDegrees) =>
        heldFrames >= MaxHeldFrames - 1 || shiftMetres >= MaxShiftMetres || turnDegrees >= MaxTurnDegrees;
}
