using Engine;

namespace Game;

public enum CheckPointType { BEGIN = 0, CHECK = 1, END = 2 }

/// <summary>
/// A point of the tutorial level's row that the player is to reach. The level controller orders the row by
/// <see cref="Index"/>, switches one point on at a time and acts on its <see cref="OnChecked"/>.
/// </summary>
public class CheckPoint : Behaviour
{
    public event Action<SceneObject>? OnChecked;
    public event Action<SceneObject>? OnFailChecked;
    public int ID;
    public int Index;
    public CheckPointType type;
    public bool isCompleted;
    public Sprite? icon;
    public Transform? ThisTrans;
    public bool isActive;

    protected bool HasCheckedSubscribers => OnChecked is not null;
    protected void RaiseChecked() => OnChecked?.Invoke(SceneObject);
    // Declared for the family; nothing fails a point.
    protected void RaiseFailChecked() => OnFailChecked?.Invoke(SceneObject);

    protected override void Start() => ThisTrans = Transform;

    public virtual Transform GetTransform() => ThisTrans ?? Transform;
    public virtual void SetActive() { SceneObject.SetActive(true); isActive = true; }
    public virtual void SetInActive() { SceneObject.SetActive(false); isActive = false; }
    public virtual bool IsActive() => isActive;
    public virtual void Check() => isCompleted = true;
    public virtual Transform? GetPointPosition() => null;
    public virtual Sprite? GetIcon() => icon;
}

/// <summary>The level's kind of checkpoint: a trigger volume that reports itself once and switches itself off.</summary>
public sealed class StationaryPoint : CheckPoint
{
    public bool isChecked;
    public Transform? pointTransform;
    public SceneObject? mark;

    // The controller keeps its own count of the active point: only the object comes on.
    public override void SetActive() => SceneObject.SetActive(true);
    public override Transform? GetPointPosition() => pointTransform;

    protected override void OnTriggerEnter(Collider other)
    {
        var who = other.SceneObject;
        if (!who.CompareTag("Player") && !who.GetComponentInParent<CheckPoint>()) return;
        // Without a listener the point stays where it is, armed.
        if (!HasCheckedSubscribers) return;
        RaiseChecked();
        SceneObject.SetActive(false);
    }
}

/// <summary>A stand-alone trigger point of the level; nothing in the game listens to it.</summary>
[NotPlaced("a stand-alone trigger point the level does not use")]
public sealed class TutorChkPos : Behaviour
{
    public bool isActive;
    public bool onlyCar;
    public event Action? OnReached;

    public void SetActive() { SceneObject.SetActive(true); isActive = true; }
    public void SetInActive() { SceneObject.SetActive(false); isActive = false; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        OnReached?.Invoke();
        SetInActive();
    }
}
