using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// What the interface animator and its twin for world sprites share: the waits and their random bounds, the
/// colours, the loop and play-on-enable flags, and playing and stopping the current effect's routine by name.
/// </summary>
public abstract class AnimPlayer : Behaviour
{
    public Sprite?[] ListSpriteSwipeImage = [];
    public float[] PosForUniqueAnim1 = [];
    public float SpeedPlayAnim, SpeedBetweenAnim;
    public bool RandomSpeed;
    public float MinSpeedPlayAnim, MaxSpeedPlayAnim, MinSpeedBetweenAnim, MaxSpeedBetweenAnim;
    public Color BeginColor = Color.White, EndColor = Color.White;
    public bool Loop = true;
    public bool CircleAnim;
    public bool PlayOnEnable;
    public bool IsPlaying;
    public WaitForSeconds? YI_SpeedPlayAnim, YI_SpeedBetweenAnim;
    public Vector3 startScale = Vector3.One;

    /// <summary>The routine of the current kind; none for the kinds that start nothing.</summary>
    protected abstract string? CurrentRoutine { get; }

    /// <summary>The rest look the current kind returns to when stopped.</summary>
    protected abstract void RestoreOnStop();

    /// <summary>Fixed waits are made once, when the component is created.</summary>
    protected void MakeWaits()
    {
        if (RandomSpeed) return;
        YI_SpeedPlayAnim = new WaitForSeconds(SpeedPlayAnim);
        YI_SpeedBetweenAnim = new WaitForSeconds(SpeedBetweenAnim);
    }

    protected override void OnEnable()
    {
        if (!PlayOnEnable) return;
        if (IsPlaying) StopAnim();
        PlayAnim();
    }

    protected override void OnDisable()
    {
        if (IsPlaying) StopAnim();
    }

    public void PlayAnim()
    {
        var name = CurrentRoutine;
        if (name is not null && SceneObject.ActiveInHierarchy) StartRoutine(name);
        IsPlaying = true;
    }

    public void StopAnim()
    {
        var name = CurrentRoutine;
        if (name is not null) StopRoutine(name);
        RestoreOnStop();
        IsPlaying = false;
    }

    /// <summary>Draws both waits anew when they are random.</summary>
    protected void DrawWaits()
    {
        if (!RandomSpeed) return;
        YI_SpeedBetweenAnim = new WaitForSeconds(Range(MinSpeedBetweenAnim, MaxSpeedBetweenAnim));
        YI_SpeedPlayAnim = new WaitForSeconds(Range(MinSpeedPlayAnim, MaxSpeedPlayAnim));
    }

    /// <summary>Uniform between the bounds.</summary>
    public static float Range(float min, float max) => min + (float)Application.Random.NextDouble() * (max - min);

    protected AnimSteps.Pace Pace => new(() => YI_SpeedBetweenAnim, () => YI_SpeedPlayAnim, DrawWaits, () => Loop);
}
