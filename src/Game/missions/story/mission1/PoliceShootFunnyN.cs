using Engine;

namespace Game;

/// <summary>A police shooter of the chase: bursts of one or two shots a second or two apart, each showing a hit on the escape car now and then.</summary>
public sealed class PoliceShootFunnyN : Behaviour
{
    public AudioSource? AS;
    public ParticleSystem? PS;
    /// <summary>Where the shots come from.</summary>
    public Transform? What;
    public SceneObject? PiuPiuGO;
    public int shots;
    public float pauseTimer, shotTimer;
    private int sourceId = -1;

    protected override void OnEnable()
    {
        if (AS.IsAlive()) sourceId = AudioController.RegisterSource(AS!, false);
        pauseTimer = Random(1f, 2f);
    }

    protected override void OnDisable()
    {
        if (sourceId >= 0) AudioController.UnRegisterSource(sourceId);
        sourceId = -1;
    }

    private static float Random(float from, float to) => from + (float)Application.Random.NextDouble() * (to - from);

    protected override void Update()
    {
        float dt = TmngrScr.TimeDeltaTime;
        if (shots <= 0)
        {
            pauseTimer -= dt;
            if (pauseTimer > 0f) return;
            pauseTimer = Random(1f, 2f);
            shots = Application.Random.Next(1, 3);
            return;
        }
        shotTimer -= dt;
        if (shotTimer > 0f) return;
        shots--;
        if (AS.IsAlive() && AS!.Clip is { } clip) AS.PlayOneShot(clip, 1f);
        if (QuestTutorP1.I) QuestTutorP1.I!.SetVisualHit((What.IsAlive() ? What! : Transform).Position);
        float flash = 0f;
        if (PS.IsAlive())
        {
            PS!.Stop(true);
            PS.Play();
            flash = PS.Duration;
        }
        shotTimer = flash + Random(0.01f, 0.05f);
    }

    public void PiuPiu() { }
}
