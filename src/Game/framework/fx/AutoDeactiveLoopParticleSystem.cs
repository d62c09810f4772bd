/*
 * Winds down a looping particle effect before hiding it. Once `Loop` is written false, `Update`
 * runs the timer out, waits until no particle is alive, then deactivates the object. That triggers
 * `OnDisable`, which restores looping and resets the timer for the next use.
 */
using Engine;

namespace Game;

/// <summary>A looping effect its owner stops by writing <see cref="Loop"/> false; it comes back looping when next enabled.</summary>
[ExecutionOrder(-100)]
[NotPlaced("an effect no template carries")]
public class AutoDeactiveLoopParticleSystem : Behaviour
{
    public bool loop = true;
    public SceneObject? selfGo;
    public ParticleSystem? ps;
    public float timer;

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (ps is not null) ps.Looping = value;
            if (value) timer = ps.IsAlive() ? ps.Duration : 0f;
        }
    }

    protected override void Awake()
    {
        selfGo = SceneObject;
        ps = GetComponent<ParticleSystem>();
        if (ps is null) Destroy(SceneObject);
    }

    protected override void OnDisable()
    {
        loop = true;
        if (ps is not null && ps) ps.Looping = true;
        timer = ps.IsAlive() ? ps.Duration : 0f;
    }

    protected override void Update()
    {
        if (loop || ps is null) return;
        // Falls only while stopped: with 0.5 s left and 0.1 s frames, live particles are first
        // checked about five frames later.
        if (timer > 0f) { timer -= Clock.DeltaTime; return; }
        if (!ParticleHelp.AnyAlive(ps)) selfGo!.SetActive(false);
    }
}
