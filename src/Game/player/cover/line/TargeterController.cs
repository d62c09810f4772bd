using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A screen bracket of four corner images around a character: sized from the character's capsule once it is found,
/// its corners blinking while the character is the one to pick. Each line enemy's marker is one, and so is the line
/// fight's selection bracket.
/// </summary>
public sealed class TargeterController : Behaviour
{
    public const float SizeMargin = 1.05f, AboveShare = 0.33f, BelowShare = 0.66f;

    public Camera? combatCam;
    public SceneObject? target;
    public SceneObject? highlight;
    public RectTransform?[] ImageMarkers = new RectTransform?[4];
    public AnimationsInCanvas?[] ImageAnimation = new AnimationsInCanvas?[4];
    public RectTransform? rect;
    public bool highlighted;
    public float offset_w, offset_h;
    public CapsuleCollider? capsule;

    private readonly Vector3[] corners = new Vector3[4];

    protected override void Awake()
    {
        rect = SceneObject.RectTransform;
        // Slots the scene leaves empty take the bracket's children in order.
        var kids = Transform.Children;
        for (int i = 0; i < ImageMarkers.Length && i < kids.Count; i++)
            if (!ImageMarkers[i].IsAlive() && kids[i] is RectTransform r) ImageMarkers[i] = r;
    }

    protected override void Start()
    {
        if (highlight.IsAlive()) highlight!.SetActive(highlighted);
        offset_w = offset_h = 0f;
        for (int i = 0; i < ImageMarkers.Length; i++)
        {
            var corner = ImageMarkers[i];
            if (!corner.IsAlive()) continue;
            corner!.SceneObject.SetActive(false);
            var anim = corner.SceneObject.GetComponent<AnimationsInCanvas>();
            if (i < ImageAnimation.Length) ImageAnimation[i] = anim;
            if (anim.IsAlive()) anim!.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (highlight.IsAlive() && highlight!.ActiveSelf != highlighted) highlight.SetActive(highlighted);
        if (target.IsAlive())
        {
            if (rect.IsAlive() && combatCam.IsAlive())
            {
                var p = combatCam!.WorldToScreenPoint(target!.Transform.Position);
                rect!.Position = new Vector3(p.X, p.Y, 0f);
            }
            if (offset_w == 0f || offset_h == 0f) Measure();
            PlaceCorners();
        }
        else if (offset_w != 0f || offset_h != 0f)
        {
            offset_w = offset_h = 0f;
            SetImageAnimation(false);
        }
    }

    // The capsule is looked for until one is found: a target without one keeps its corners hidden.
    private void Measure()
    {
        if (!capsule.IsAlive() || capsule!.SceneObject != target && !target!.Transform.IsChildOf(capsule.Transform))
            capsule = target!.GetComponent<CapsuleCollider>() ?? target.GetComponentInParent<CapsuleCollider>();
        if (!capsule.IsAlive()) return;
        offset_w = capsule!.Radius * SizeMargin;
        offset_h = capsule.Height * SizeMargin;
        for (int i = 0; i < ImageMarkers.Length; i++)
        {
            if (ImageMarkers[i].IsAlive()) ImageMarkers[i]!.SceneObject.SetActive(true);
            if (i < ImageAnimation.Length && ImageAnimation[i].IsAlive()) ImageAnimation[i]!.Enabled = highlighted;
        }
    }

    private void PlaceCorners()
    {
        if (!combatCam.IsAlive() || offset_w == 0f || offset_h == 0f) return;
        var p = target!.Transform.Position;
        ScreenBracket.Measure(combatCam!, p, offset_w, offset_h, AboveShare, BelowShare, corners);
        for (int i = 0; i < ImageMarkers.Length && i < 4; i++)
            if (ImageMarkers[i].IsAlive()) ImageMarkers[i]!.Position = new Vector3(corners[i].X, corners[i].Y, 0f);
    }

    /// <summary>The corners' screen points as last placed: top right, top left, bottom right, bottom left.</summary>
    public ReadOnlySpan<Vector3> Corners => corners;

    public void SetImageAnimation(bool active) => ScreenBracket.SetBlink(ImageMarkers, ImageAnimation, active);

    public void StopColorAnimation()
    {
        foreach (var anim in ImageAnimation)
        {
            if (!anim.IsAlive()) continue;
            anim!.StopAnim();
            anim.Enabled = false;
        }
    }
}
