using Engine;

namespace Game;

/// <summary>
/// The tutorial level's controller. So far only what the line fight asks of it: being found, and hiding or showing
/// the screen arrow to the active checkpoint while a cover fight runs. The checkpoints and the level's steps come
/// with the rest of the tutorial.
/// </summary>
public sealed class TutorialMissionController : Behaviour
{
    /// <summary>The first controller made; a later one does not replace it.</summary>
    public static TutorialMissionController? Instance { get => WorldSingleton<TutorialMissionController>.Value; set => WorldSingleton<TutorialMissionController>.Value = value; }

    /// <summary>The screen arrow; may be none, and the checkpoints work without it.</summary>
    public CheckPointArrow? arrow;

    /// <summary>The checkpoint the player is to reach now; none until the walk step begins.</summary>
    public Transform? activeCheckPoint;

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    /// <summary>False: the arrow tracks nothing, so it hides. True: it tracks the active checkpoint again, when there is one.</summary>
    public void ActiveArrow(bool status)
    {
        if (!arrow.IsAlive() || !activeCheckPoint.IsAlive()) return;
        // The arrow is the missions' too: only the checkpoint's own pointer comes and goes.
        arrow!.Remove(activeCheckPoint!);
        if (status) arrow.AddTarget(activeCheckPoint!);
    }
}
