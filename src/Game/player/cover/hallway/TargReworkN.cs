using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The four-corner screen bracket of a hallway enemy: placed around the target's capsule as the camera sees it, the
/// corners blinking while the enemy is highlighted.
/// </summary>
public sealed class TargReworkN : Behaviour
{
    public Camera? combatCam;
    public SceneObject? target;
    public RectTransform?[] ImageMarkers = new RectTransform?[4];
    public ColAnimN?[] ImageAnimation = new ColAnimN?[4];
    public RectTransform? rect;
    public bool highlighted;
    public float offset_w, offset_h;
    public CapsuleCollider? col;

    /// <summary>The corners' screen points from the last placement, in the order of <see cref="ImageMarkers"/>.</summary>
    public readonly Vector3[] Corners = new Vector3[4];

    protected override void Awake() => rect = SceneObject.RectTransform;

    protected override void Start()
    {
        offset_w = offset_h = 0f;
        for (int i = 0; i < ImageMarkers.Length; i++)
        {
            var m = ImageMarkers[i];
            if (!m.IsAlive()) continue;
            m!.SceneObject.SetActive(false);
            if (i < ImageAnimation.Length)
            {
                ImageAnimation[i] = m.SceneObject.GetComponent<ColAnimN>();
                if (ImageAnimation[i].IsAlive()) ImageAnimation[i]!.Enabled = false;
            }
        }
    }

    protected override void Update()
    {
        if (!target.IsAlive())
        {
            if (offset_w != 0f || offset_h != 0f)
            {
                offset_w = offset_h = 0f;
                SetImageAnimation(false);
            }
            return;
        }
        var cam = combatCam.IsAlive() ? combatCam : Camera.Main;
        if (!cam.IsAlive()) return;
        var p = target!.Transform.Position;
        if (rect.IsAlive())
        {
            var sp = cam!.WorldToScreenPoint(p);
            rect!.Position = new Vector3(sp.X, sp.Y, 0f);
        }
        if (offset_w == 0f || offset_h == 0f)
        {
            if (!col.IsAlive()) col = target.GetComponent<CapsuleCollider>() ?? target.GetComponentInParent<CapsuleCollider>();
            if (!col.IsAlive()) return;
            offset_w = col!.Radius * 1.05f;
            offset_h = col.Height * 1.05f;
            for (int i = 0; i < ImageMarkers.Length; i++)
            {
                if (ImageMarkers[i].IsAlive()) ImageMarkers[i]!.SceneObject.SetActive(true);
                if (i < ImageAnimation.Length && ImageAnimation[i].IsAlive()) ImageAnimation[i]!.Enabled = highlighted;
            }
        }
        Place(cam!, p);
    }

    private void Place(Camera cam, Vector3 p)
    {
        var u = Vector3.UnitY;
        var s = Vector3.Cross(p - cam.Transform.Position, u);
        s = s.LengthSquared() > 1e-8f ? Vector3.Normalize(s) : Vector3.UnitX;
        float w = offset_w, h = offset_h;
        var c0 = cam.WorldToScreenPoint(p - s * w + u * h * 0.3f);
        var c1 = cam.WorldToScreenPoint(p + s * w + u * h * 0.3f);
        var c2 = cam.WorldToScreenPoint(p - s * w - u * h * 0.4f);
        var c3 = cam.WorldToScreenPoint(p + s * w - u * h * 0.4f);
        float x02 = MathF.Max(c0.X, c2.X), x13 = MathF.Min(c1.X, c3.X);
        float y01 = MathF.Max(c0.Y, c1.Y), y23 = MathF.Min(c2.Y, c3.Y);
        Corners[0] = c0 with { X = x02, Y = y01 };
        Corners[1] = c1 with { X = x13, Y = y01 };
        Corners[2] = c2 with { X = x02, Y = y23 };
        Corners[3] = c3 with { X = x13, Y = y23 };
        for (int i = 0; i < ImageMarkers.Length && i < 4; i++)
            if (ImageMarkers[i].IsAlive()) ImageMarkers[i]!.Position = Corners[i];
    }

    public void SetImageAnimation(bool active)
    {
        for (int i = 0; i < ImageMarkers.Length; i++)
        {
            var anim = i < ImageAnimation.Length ? ImageAnimation[i] : null;
            if (active)
            {
                if (ImageMarkers[i].IsAlive()) ImageMarkers[i]!.SceneObject.SetActive(true);
                if (anim.IsAlive()) anim!.Enabled = true;
            }
            else
            {
                if (anim.IsAlive()) anim!.Enabled = false;
                if (ImageMarkers[i].IsAlive()) ImageMarkers[i]!.SceneObject.SetActive(false);
            }
        }
    }
}
