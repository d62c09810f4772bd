/*
 * Times a particle effect and switches its object off when the time is up. Awake takes the longest
 * duration, OnEnable restarts the count and the effect, FixedUpdate counts, and Update deactivates
 * the object once isStopPS is set, so it can be enabled again.
 */
using Engine;

namespace Game;

/// <summary>Plays an effect for the longest duration among it and its direct children, counted in physics steps.</summary>
public class ControlPS : Behaviour
{
    public ParticleSystem? PS;
    public SceneObject? thisGO;
    public float timeLifePS, tempTLPS, fixTime;
    public bool isStopPS;

    protected override void Awake()
    {
        if (PS is null) PS = GetComponent<ParticleSystem>();
        if (thisGO is null) thisGO = SceneObject;
        timeLifePS = PS.IsAlive() ? PS.Duration : 0f;
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<ParticleSystem>() is { } cps) timeLifePS = MathF.Max(timeLifePS, cps.Duration);
        fixTime = (float)Clock.FixedDeltaTime;
    }

    public void Active() => (thisGO.IsAlive() ? thisGO : SceneObject).SetActive(true);

    protected override void OnEnable()
    {
        tempTLPS = 0f;
        isStopPS = false;
        if (PS.IsAlive()) PS.Play();
    }

    protected override void FixedUpdate()
    {
        if (isStopPS) return;
        // The stop comes one step after the time is reached: with a life of 0.5 and steps of 0.25,
        // the third step sets isStopPS.
        if (tempTLPS < timeLifePS) tempTLPS += fixTime;
        else isStopPS = true;
    }

    protected override void Update()
    {
        if (isStopPS) SceneObject.SetActive(false);
    }
}
