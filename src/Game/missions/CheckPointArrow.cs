/*
 * Pairs each target with a widget borrowed from MiniPullCheckArrow, and in LateUpdate drops the
 * pairs with a dead half before placing the rest. Callers such as CheckpointsCars reach it through
 * Instance, adding a target when it comes into play and removing it once reached. The pause
 * panel's Activity event hides and shows the widgets in use, while the node list stays as it is.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Screen arrows to world targets: above a target on screen, pointing down; at the screen's edge on the target's side
/// when it is off screen or behind the camera. Hidden while a pause panel is open.
/// </summary>
public sealed class CheckPointArrow : Behaviour
{
    public const float OffScreenRadius = 500f, EdgeMargin = 50f, SideMargin = 25f;

    public static CheckPointArrow? Instance { get => WorldSingleton<CheckPointArrow>.Value; set => WorldSingleton<CheckPointArrow>.Value = value; }

    public sealed class NodeCheckPointArrow
    {
        public Transform Target = null!;
        /// <summary>None only when the pool could not make a widget; the node then leaves the list on the next frame.</summary>
        public RectTransform Obj = null!;
        /// <summary>
        /// World-space shift added before projecting to the screen; the off-screen direction is
        /// taken from the bare target position.
        /// </summary>
        public Vector3 Offset;
        /// <summary>The widget's pointing direction on screen as last placed.</summary>
        public Vector2 Up = Vector2.UnitY;
    }

    public Camera? ViewCam;
    public readonly List<NodeCheckPointArrow> targets = [];
    private MiniPullCheckArrow pullArrow = null!;
    private UIPausePanel? pause;

    public IReadOnlyList<NodeCheckPointArrow> Targets => targets;

    protected override void Awake()
    {
        Instance = this;
        // A pool already on this object is reused and keeps the ParentArrows that MissionBuilder
        // set; one added here has no such parent and hangs its widgets on its own transform.
        pullArrow = GetComponent<MiniPullCheckArrow>() ?? SceneObject.AddComponent<MiniPullCheckArrow>();
    }

    protected override void Start()
    {
        pause = UIPausePanel.I;
        if (pause.IsAlive()) pause!.Activity += OnActivityPause;
    }

    protected override void OnDestroy()
    {
        if (pause.IsAlive()) pause!.Activity -= OnActivityPause;
    }

    private void OnActivityPause(int id, bool state)
    {
        if (state) InActive(); else Active();
    }

    public void AddTarget(Transform target) => AddTarget(target, 0, 0, 0);

    public void AddTarget(Transform target, float x, float y, float z) =>
        targets.Add(new NodeCheckPointArrow { Target = target, Obj = pullArrow.Get()!, Offset = new Vector3(x, y, z) });

    public void Remove(Transform target)
    {
        // Runs backwards so RemoveAt does not shift entries still to be visited, and goes on after
        // a match because AddTarget accepts the same target twice.
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].Target != target) continue;
            if (targets[i].Obj is { } w) pullArrow.Return(w);
            targets.RemoveAt(i);
        }
    }

    public void InActive() => pullArrow.ActivityUsedArrows(false);
    /// <summary>
    /// With the pause panel open this hides the arrows instead of showing them.
    /// </summary>
    public void Active() => pullArrow.ActivityUsedArrows(!(pause.IsAlive() && pause!.IsEnable));

    public void Clear()
    {
        targets.Clear();
        pullArrow.ClearAll();
    }

    protected override void LateUpdate()
    {
        var cam = ViewCam.IsAlive() ? ViewCam : Camera.Main;
        if (cam is null || !cam.IsAlive() || !cam.Enabled || !cam.SceneObject.ActiveInHierarchy) return;
        float w = Screen.Width, h = Screen.Height;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var node = targets[i];
            if (!node.Target.IsAlive() || !node.Obj.IsAlive())
            {
                if (node.Obj.IsAlive()) pullArrow.Return(node.Obj);
                targets.RemoveAt(i);
            }
        }
        foreach (var node in targets) Place(node, cam!, w, h);
    }

    private static void Place(NodeCheckPointArrow node, Camera cam, float w, float h)
    {
        var o = node.Obj;
        var p = cam.WorldToScreenPoint(node.Target.Position + node.Offset);
        if (p.X > 0 && p.X < w && p.Y > 0 && p.Y < h && p.Z > 0)
        {
            float half = o.WorldRect.Height * 0.5f;
            // Raised by half the widget's height so the flipped arrow sits above the point rather
            // than over it.
            o.Position = new Vector3(Math.Clamp(p.X, SideMargin, w - SideMargin), p.Y + half, 0);
            o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            node.Up = -Vector2.UnitY;
            return;
        }
        // In camera space x and y give the target's side even when it is behind. Straight ahead or
        // behind both are near zero, so the last Up is kept rather than normalizing a zero vector.
        var d = Vector3.Transform(node.Target.Position - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        var anchor = new Vector2(w / 2, h / 2) + node.Up * OffScreenRadius;
        var flat = new Vector2(d.X, d.Y);
        if (flat.LengthSquared() > 1e-8f) node.Up = Vector2.Normalize(flat);
        // The angle is measured counter-clockwise from up: Up (1, 0) gives Atan2(-1, 0), or -90
        // degrees, which points the arrow right.
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-node.Up.X, node.Up.Y));
        // On a 1920 by 1080 screen, Up (0, 1) puts the anchor at (960, 1040), and the margin pulls
        // it down to 1030.
        o.Position = new Vector3(Math.Clamp(anchor.X, EdgeMargin, w - EdgeMargin), Math.Clamp(anchor.Y, EdgeMargin, h - EdgeMargin), 0);
    }
}
