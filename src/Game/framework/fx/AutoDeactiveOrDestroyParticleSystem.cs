using Engine;

namespace Game;

/// <summary>Switches a one-shot effect off (or destroys it) once its particles are gone.</summary>
/// <remarks>Runs before the particle systems' own update, so it acts on the frame after the last particle died.</remarks>
[ExecutionOrder(-100)]
public class AutoDeactiveOrDestroyParticleSystem : Behaviour
{
    public bool OnlyDeactivate = true;
    public SceneObject? selfGo;
    public ParticleSystem? ps;
    public float timer;

    protected override void Awake()
    {
        selfGo = SceneObject;
        ps = GetComponent<ParticleSystem>();
        if (ps is not null && ps.Looping) Destroy(this);
    }

    protected override void OnEnable() => timer = ps.IsAlive() ? ps.Duration : 0f;

    protected override void Update()
    {
        if (ps is null || !ps) return;
        if (timer > 0f) { timer -= Clock.DeltaTime; return; }
        if (ParticleHelp.AnyAlive(ps)) return;
        if (OnlyDeactivate) selfGo!.SetActive(false);
        else Destroy(selfGo);
    }
}
