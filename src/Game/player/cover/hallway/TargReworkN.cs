/*
 * Keeps corner images around a target on the screen, with the two offsets doubling as state: zero
 * means the target still has to be measured. Start hides the corners, the first Update that finds
 * a live target, camera and capsule measures it and shows them, and later updates place them again
 * as things move. Losing the target zeroes the offsets, which sends the next one through the
 * measuring step.
 */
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
            // ImageAnimation is filled by marker index, so both arrays share one order; a marker
            // beyond its length gets no blink.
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
            // Nonzero offsets mark the first update without the target, so the blink is stopped
            // once, not on each update.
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
            // The capsule may sit on the target or on a parent; with none found the offsets stay
            // zero and the next update tries again.
            if (!col.IsAlive()) col = target.GetComponent<CapsuleCollider>() ?? target.GetComponentInParent<CapsuleCollider>();
            if (!col.IsAlive()) return;
            // Leaves a five percent margin around the capsule: radius 0.4 gives 0.42, height 1.8
            // gives 1.89.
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
        ScreenBracket.Measure(cam, p, offset_w, offset_h, 0.3f, 0.4f, Corners);
        for (int i = 0; i < ImageMarkers.Length && i < 4; i++)
            if (ImageMarkers[i].IsAlive()) ImageMarkers[i]!.Position = Corners[i];
    }

    public void SetImageAnimation(bool active) => ScreenBracket.SetBlink(ImageMarkers, ImageAnimation, active);
}
