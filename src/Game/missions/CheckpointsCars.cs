using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The courier courses (each child a course, each of its children a checkpoint zone, the first the start). One course
/// is laid out at a time; its checkpoints come on one by one with a screen arrow.
/// </summary>
public sealed class CheckpointsCars : Behaviour
{
    public static CheckpointsCars? I { get => WorldSingleton<CheckpointsCars>.Value; set => WorldSingleton<CheckpointsCars>.Value = value; }

    public Transform[] courses = [];
    public Transform? currentCourse;
    public Transform[] points = [];
    public int currentPoint;
    public TriggerZone? MainCheckPoint;
    public event Action? Finish;

    protected override void Awake()
    {
        I = this;
        courses = Transform.Children.ToArray();
        GetNewCourse();
    }

    public void GetNewCourse()
    {
        foreach (var p in points) if (p.IsAlive()) p.SceneObject.SetActive(true);
        currentPoint = 0;
        if (courses.Length == 0) { points = []; MainCheckPoint = null; return; }
        int pick = Application.Random.Next(0, courses.Length);
        for (int i = 0; i < courses.Length; i++) courses[i].SceneObject.SetActive(i == pick);
        currentCourse = courses[pick];
        points = currentCourse.Children.ToArray();
        MainCheckPoint = points.Length > 0 ? points[0].SceneObject.GetComponent<TriggerZone>() : null;
        foreach (var p in points) p.SceneObject.SetActive(false);
    }

    private Transform? Current => currentPoint >= 0 && currentPoint < points.Length ? points[currentPoint] : null;

    public void ActivateMainCheckPoint()
    {
        if (Current is not { } c) return;
        c.SceneObject.SetActive(true);
        if (CheckPointArrow.Instance is { } a) a.AddTarget(c);
    }

    public void DeactivateMainCheckPoint()
    {
        if (Current is { } c) c.SceneObject.SetActive(false);
    }

    public void ReachedActiveMainCheckPoint()
    {
        var reached = Current;
        currentPoint++;
        if (reached is not null)
        {
            reached.SceneObject.SetActive(false);
            if (CheckPointArrow.Instance is { } a) a.Remove(reached);
        }
        if (currentPoint < points.Length)
        {
            MainCheckPoint = points[currentPoint].SceneObject.GetComponent<TriggerZone>();
            ActivateMainCheckPoint();
        }
        else if (Finish is { } f) Guard.Raise(f);
    }

    public Transform? GetCurrentCheckpoint() => Current;

    public bool IsFinish() => currentPoint >= points.Length || currentPoint == 0;

    /// <summary>Seconds for the leg to the current checkpoint: its distance from the previous one over 5.</summary>
    public float GetTimeToNextCheckPoint()
    {
        if (currentPoint == 0 || currentPoint >= points.Length) return 0f;
        return Vector3.Distance(points[currentPoint - 1].Position, points[currentPoint].Position) / 5f;
    }
}
