/*
 * Floats a pooled arrow over each live target and shows it only while that target is near basePos.
 * The lists targets, arrows and displacement are matched by index, and the last two may be longer
 * than targets. Adding or removing targets measures the heights again; LateUpdate then drops dead
 * targets and places the arrows each frame.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// One world arrow above each of a list of targets, shown while the target is near a base point (under 5 units).
/// The arrows come from the object pool and stay once made: removing targets hides the surplus.
/// </summary>
[NotPlaced("nothing in the game adds targets to it; a scene may place it")]
public sealed class MultitargetPointer : Behaviour
{
    /// <summary>The height above a target with no renderer that counts: the margin alone.</summary>
    public const float Margin = 0.5f, HeightShare = 1.2f;

    public static MultitargetPointer? I { get => WorldSingleton<MultitargetPointer>.Value; set => WorldSingleton<MultitargetPointer>.Value = value; }

    public SceneObject? templateArrow;
    public Transform? FLCam;
    public Camera? FLC;
    public Transform? basePos;

    /// <summary>The squared distance under which an arrow shows.</summary>
    public float dist = 25f;

    public List<Transform> targets = new(10);
    public List<Transform> arrows = new(10);
    public List<Vector3> displacement = new(10);

    private static readonly Quaternion ArrowTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    protected override void Awake() => I = this;

    protected override void Start()
    {
        if (FLCam.IsAlive()) FLC = FLCam!.SceneObject.GetComponent<Camera>();
        CheckArrowCount();
        UpdateDisplacement();
    }

    public void AddTarget(Transform target)
    {
        targets.Add(target);
        CheckArrowCount();
        UpdateDisplacement();
    }

    public void AddTargets(Transform[] more)
    {
        targets.AddRange(more);
        CheckArrowCount();
        UpdateDisplacement();
    }

    public void RemoveTarget(Transform target)
    {
        targets.Remove(target);
        UpdateDisplacement();
    }

    public void RemoveTargets(Transform[] some)
    {
        foreach (var t in some) targets.Remove(t);
        UpdateDisplacement();
    }

    public void ClearTargets()
    {
        targets.Clear();
        // Arrows go back to the pool here, so the list is emptied too and the next add spawns
        // afresh.
        foreach (var a in arrows) if (a.IsAlive()) a.SceneObject.Recycle();
        arrows.Clear();
    }

    private void CheckArrowCount()
    {
        while (arrows.Count < targets.Count)
        {
            var arrow = templateArrow.Spawn(TransEx.V3Zero, ArrowTurn, Transform);
            // With no arrow spawned the count can't rise and the loop would never end. Targets
            // left over go without an arrow until a later add tries again.
            if (arrow is null) return;
            arrows.Add(arrow.Transform);
        }
    }

    /// <summary>
    /// Must run after a removal, since later targets move down to new indices. Between list changes
    /// the heights stay as measured.
    /// </summary>
    private void UpdateDisplacement()
    {
        while (displacement.Count < targets.Count) displacement.Add(Vector3.Zero);
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.IsAlive()) continue;
            float best = float.NegativeInfinity;
            foreach (var r in t.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.SceneObject.GetComponent<ParticleSystem>() is not null) continue;
                var b = r.WorldBounds;
                // The highest renderer wins: a centre 1 above the target with a half-height of 1
                // gives 1 + 1.2 * 1 + 0.5 = 2.7.
                best = MathF.Max(best, b.Center.Y - t.Position.Y + HeightShare * b.Extents.Y + Margin);
            }
            displacement[i] = new Vector3(0f, float.IsNegativeInfinity(best) ? Margin : best, 0f);
        }
    }

    protected override void LateUpdate()
    {
        // Walks backwards so that RemoveAt shifts only entries already checked.
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].IsAlive()) continue;
            targets.RemoveAt(i);
            UpdateDisplacement();
        }
        for (int j = 0; j < arrows.Count; j++)
        {
            var arrow = arrows[j];
            if (!arrow.IsAlive()) continue;
            // Hidden but kept, so a target added later reuses this arrow without a spawn.
            if (j >= targets.Count)
            {
                arrow.SceneObject.SetActive(false);
                continue;
            }
            var t = targets[j];
            arrow.Position = t.Position + displacement[j];
            bool near = basePos.IsAlive() && Vector3.DistanceSquared(basePos!.Position, t.Position) < dist;
            arrow.SceneObject.SetActive(near);
        }
    }
}
