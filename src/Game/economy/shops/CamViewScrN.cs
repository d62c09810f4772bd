/*
 * Shows one object at a time on a turning stand, drawn by a camera of its own. Build makes the
 * rig: a root holding the stand with its spinner and, beside it, a tilted CamRoot that carries the
 * camera. Set puts an object on the stand, moves its drawn parts to the preview layer, centres
 * CamRoot on them and backs the camera off to fit. Active switches the spinner and the camera
 * together, so nothing is drawn until Set has run.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The shop-and-house window's preview: the shown item spins on a stand far from the city, framed by a camera drawing only it into a texture.</summary>
public sealed class CamViewScrN : Behaviour
{
    public static CamViewScrN? I { get => WorldSingleton<CamViewScrN>.Value; set => WorldSingleton<CamViewScrN>.Value = value; }

    /// <summary>The layer only the preview camera draws.</summary>
    public const int GunsCameraLayer = 26;

    public Camera? Cam;
    public Transform? camRootN, PlaceModel;
    public RotateObjectOnPlace? RotateScript;
    public SceneObject? targSelectGOn;
    /// <summary>The texture the camera draws into.</summary>
    public RenderTexture? rendtN => Cam.IsAlive() ? Cam!.TargetTexture : null;

    protected override void Awake() => I = this;

    public void SetRenderTexture(RenderTexture? texture)
    {
        // A null is ignored, so this call can replace the camera's texture but not clear it.
        if (texture is null || !Cam.IsAlive() || Cam.TargetTexture == texture) return;
        Cam.TargetTexture = texture;
    }

    /// <summary>Puts the object on the stand and frames it from the sum of its drawn parts.</summary>
    public void Set(SceneObject? obj)
    {
        // Checked before anything is touched: if any part of the rig is gone, the present preview
        // stays as it was.
        if (!obj.IsAlive() || !PlaceModel.IsAlive() || !Cam.IsAlive() || !camRootN.IsAlive()) return;
        targSelectGOn = obj;
        if (!obj.ActiveSelf) obj.SetActive(true);
        obj.Transform.SetParent(PlaceModel, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        Bounds? box = null;
        var centre = Vector3.Zero;
        int n = 0;
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>())
        {
            // The camera's mask lets through only this layer, so a part left on its old layer
            // would be missing from the picture. The old layer is not kept.
            r.SceneObject.Layer = GunsCameraLayer;
            var b = r.WorldBounds;
            // Starting from null rather than an empty box keeps the world origin out of the
            // result.
            box = box is { } k ? k.Encapsulate(b) : b;
            centre += b.Center;
            n++;
        }
        // An object without mesh renderers is still put on the stand, but the camera keeps its
        // last framing.
        if (box is { } all && n > 0)
        {
            var size = all.Size;
            float m = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            // The second term is the distance at which the largest side just fills the field of
            // view, and the first adds half the average side as room for the object's depth. For a
            // 2 x 1 x 3 object at 40 degrees: 1 + 1.5 / tan 20° = 1 + 4.12, so d is about 5.12.
            float d = (size.X + size.Y + size.Z) / 3f * 0.5f + m * 0.5f / MathF.Tan(Cam.FieldOfView * 0.5f * MathF.PI / 180f);
            Cam.Transform.LocalPosition = new Vector3(0, 0, -d);
            // The pivot is the mean of the parts' centres, not the middle of the box: parts
            // centred at x = 0, 0 and 3 give 1, so many small parts on one side pull the view
            // towards them.
            camRootN.Position = centre / n;
        }
        Active(true);
    }

    public void Active(bool state)
    {
        if (RotateScript.IsAlive()) RotateScript.Enabled = state;
        if (Cam.IsAlive()) Cam.Enabled = state;
        // Only the reference is dropped; the object itself is neither destroyed nor taken off the
        // stand.
        if (!state) targSelectGOn = null;
    }

    /// <summary>The stand, its spinner and the camera, high above the city; the camera's texture is shown in <paramref name="img"/>.</summary>
    public static CamViewScrN Build(RawImage? img)
    {
        var root = new SceneObject("ShopPreview");
        root.Transform.Position = new Vector3(0, 3000f, 0);
        var view = root.AddComponent<CamViewScrN>();
        var place = new SceneObject("PlaceModel");
        place.Transform.SetParent(root.Transform, false);
        view.PlaceModel = place.Transform;
        view.RotateScript = place.AddComponent<RotateObjectOnPlace>();
        view.RotateScript.SpeedRotate = 40f;
        view.RotateScript.Unscale = true;
        var camRoot = new SceneObject("CamRoot");
        camRoot.Transform.SetParent(root.Transform, false);
        camRoot.Transform.LocalRotation = MathX.Euler(new Vector3(15f, 0, 0));
        view.camRootN = camRoot.Transform;
        var camGo = new SceneObject("ShopCamera");
        // Kept inactive while it is set up, so the camera's settings and the target image are in
        // place before the object goes live.
        camGo.SetActive(false);
        camGo.Transform.SetParent(camRoot.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.CullingMask = 1 << GunsCameraLayer;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.14f, 0.15f, 0.19f);
        cam.FieldOfView = 40f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 100f;
        cam.Depth = -10f;
        cam.Enabled = false;
        view.Cam = cam;
        camGo.AddComponent<ShopCameraCreateRT>().Img = img;
        camGo.SetActive(true);
        return view;
    }
}
