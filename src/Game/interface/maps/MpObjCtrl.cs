/*
 * Holds the list of map markers and refreshes it once a frame. Each MpObjN adds itself through
 * Registry on its first Update and leaves through RemoveObject when disabled. LateUpdate then runs
 * ManualUpdate, which measures the distance from the controlled object to each marker, shows or
 * hides its icons, repositions the visible ones and finally sets the two player arrows. Without a
 * live controlled object nothing moves that frame.
 */
using System.Numerics;
using Engine;
using Game;

namespace GameMaps;

/// <summary>
/// The registry of map markers: it shows a marker's icons while the player is within the marker's distance,
/// places them late in every frame, and turns the player's arrows on both maps.
/// </summary>
[ExecutionOrder(1000)]
public sealed class MpObjCtrl : Behaviour
{
    public static MpObjCtrl? I { get => WorldSingleton<MpObjCtrl>.Value; set => WorldSingleton<MpObjCtrl>.Value = value; }

    private static readonly WorldStatic<Vector3> playerMapArrowStartScaleSlot = new(() => Vector3.One);
    /// <summary>
    /// Stays at one until Start reads the arrow's scene scale; ManualUpdate multiplies it by the
    /// zoom factor instead of the current scale, so the zoom does not build up from frame to frame.
    /// </summary>
    public static Vector3 playerMapArrowStartScale { get => playerMapArrowStartScaleSlot.Value; set => playerMapArrowStartScaleSlot.Value = value; }

    public List<MapObject> ListMapObjects = [];
    public Transform? mapIconsRoot;
    public RectTransform? minimapIconsRoot;
    public Transform? playerMinimapArrow, playerMapArrow;

    public static Transform? MapIconsRoot => I.IsAlive() ? I.mapIconsRoot : null;
    public static RectTransform? MinimapIconsRoot => I.IsAlive() ? I.minimapIconsRoot : null;

    protected override void Awake()
    {
        if (!EditorDebugError.KeepFirst(this, I)) return;
        I = this;
    }

    protected override void Start()
    {
        if (playerMapArrow.IsAlive()) playerMapArrowStartScale = playerMapArrow.LocalScale;
    }

    public void Registry(MpObjN obj) => ListMapObjects.Add(new MapObject(obj));

    public void RemoveObject(MpObjN obj)
    {
        // A live marker is matched by its scene object; one already destroyed can only be matched
        // by reference.
        int i = ListMapObjects.FindIndex(m => m.MetricaInfo.IsAlive() ? m.MetricaInfo.SceneObject == obj.SceneObject : ReferenceEquals(m.MetricaInfo, obj));
        if (i < 0) return;
        var found = ListMapObjects[i];
        ListMapObjects.RemoveAt(i);
        found.RemoveObject();
    }

    /// <summary>Kept for the scene's wiring; the maps' visibility is the big map's own.</summary>
    public void Active(bool state) { }

    protected override void LateUpdate() => ManualUpdate();

    public void ManualUpdate()
    {
        var controlled = PlScrN.CurrentObjectPlayerControl;
        if (!controlled.IsAlive()) return;
        var p = controlled.Position;
        float camYaw = CameraYaw();
        for (int i = ListMapObjects.Count - 1; i >= 0; i--)
        {
            var m = ListMapObjects[i];
            var info = m.MetricaInfo;
            if (!info.IsAlive()) continue;
            // Always-visible markers skip the distance test, because a negative MaxDist would turn
            // positive when squared. MpObjN sets their isVisible itself before registering.
            if (!info.isAlwaysVisible)
            {
                info.CurDist = Vector3.DistanceSquared(info.Pos, p);
                // Both sides are squared, which spares a root: with MaxDist 25 a marker shows
                // below 625 and is hidden at exactly 625. Height counts in the distance too.
                m.Show(info.CurDist < info.MaxDist * info.MaxDist);
            }
            if (info.isVisible) m.Reposition(p, FollowCameraYaw());
        }
        float playerYaw = controlled.EulerAngles.Y;
        if (playerMapArrow.IsAlive())
            playerMapArrow.Position = new Vector3(p.X, playerMapArrow.Position.Y, p.Z);
        if (playerMinimapArrow.IsAlive())
            playerMinimapArrow.LocalRotation = MathX.Euler(new Vector3(0, 0, camYaw - playerYaw));
        if (playerMapArrow.IsAlive())
        {
            // The 90 about X lays the arrow flat for the camera above. The big map does not turn,
            // so the player's whole yaw is used.
            playerMapArrow.LocalRotation = MathX.Euler(new Vector3(90, 0, -playerYaw));
            var big = NMCtrlN.I;
            // Growing with the camera's size keeps the arrow equally large on screen at each zoom.
            playerMapArrow.LocalScale = playerMapArrowStartScale * (big.IsAlive() ? big.mapScaleFactor : 1f);
        }
    }

    /// <summary>The yaw of the main follow camera through the camera switcher, 0 without one.</summary>
    public static float CameraYaw()
    {
        var sw = CameraSwitcher.Instance;
        var cam = sw.IsAlive() && sw.MainCamera.IsAlive() ? sw.MainCamera.camTrans : null;
        return cam.IsAlive() ? cam.EulerAngles.Y : 0f;
    }

    /// <summary>The yaw of the follow camera itself, 0 without one.</summary>
    public static float FollowCameraYaw()
    {
        var rig = FreeLookCam.I;
        var cam = rig.IsAlive() ? rig.camTrans : null;
        return cam.IsAlive() ? cam.EulerAngles.Y : 0f;
    }
}
