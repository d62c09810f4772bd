/*
 * Keeps the living particles packed at the front of one array, with count marking where they end.
 * Update hands the frame time to Simulate, which ages, removes and moves them and then, while
 * playing, adds new ones by rate and by burst through Emit and Spawn. Play begins a cycle, and
 * Stop ends only the spawning unless told to clear. Look derives colour and size from age when
 * asked, so the stored start values stay unchanged.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// CPU particles simulated in game time (scaled clock) and drawn as camera-facing quads.
/// Emission: a rate per second plus bursts at times of each cycle.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    public readonly record struct Burst(float Time, int Count);

    /// <summary>
    /// Slots from count onwards hold leftovers that Spawn overwrites; it also grows the array when
    /// full.
    /// </summary>
    private Particle[] particles = new Particle[64];
    private int count;
    private float cycleTime;
    /// <summary>
    /// The fraction of a particle owed. At 10 a second and steps of 0.016 s each adds 0.16, so the
    /// seventh reaches 1.12, spawns one and keeps 0.12.
    /// </summary>
    private float emitAccumulator;
    private int nextBurst;
    private bool playing;
    private Random random = new(12345);

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    public float EmissionRate { get; set; } = 10f;
    public List<Burst> Bursts { get; } = [];
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSpeedRandom { get; set; }
    public float StartSize { get; set; } = 0.3f;
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>The colour a particle fades to at the end of its life (multiplied by the start colour).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Metres per second squared along -Y, as a multiple of 9.81.</summary>
    public float GravityModifier { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public bool Additive { get; set; }
    public Texture2D? Texture { get; set; }

    public bool IsPlaying => playing;
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>
    /// A view of the working array: simulating, spawning or clearing makes it stale, so read it
    /// afresh after those.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    public float Time => cycleTime;
    public bool IsVisible => IsActiveAndEnabled && count > 0;

    public void SetSeed(int seed) => random = new Random(seed);

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    internal override void EngineEnable() => RenderRegistry.AddParticles(this);
    internal override void EngineDisable() => RenderRegistry.RemoveParticles(this);

    public void Play()
    {
        // Calling this while playing does not restart the cycle; Stop has to come first.
        if (playing) return;
        playing = true;
        cycleTime = 0;
        emitAccumulator = 0;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; living particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    protected override void Update() => Simulate(Clock.DeltaTime);

    /// <summary>Advances the system by a game-time span.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = 0; i < count; i++)
        {
            // Taken by reference, so the changes land in the array and not in a copy.
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last living particle fills the gap, and stepping i back lets it be aged in
                // this same pass. Removal costs no shifting, but the order of particles is not
                // kept.
                particles[i] = particles[count - 1];
                count--; i--;
                continue;
            }
            // Velocity changes first, so the move below already uses this step's gravity.
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        // A stopped system leaves only here, after the loop above, which is how its living
        // particles finish.
        if (!playing) return;

        float before = cycleTime;
        cycleTime += dt;
        emitAccumulator += EmissionRate * dt;
        int n = (int)emitAccumulator;
        emitAccumulator -= n;
        // Emitting after the move loop leaves newcomers at age zero and at their spawn point until
        // the next step.
        Emit(n);
        Bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
        while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= cycleTime && Bursts[nextBurst].Time >= before - 1e-6f)
            Emit(Bursts[nextBurst++].Count);
        if (cycleTime >= Duration)
        {
            if (Looping) { cycleTime -= Duration; nextBurst = 0; }
            else playing = false;
        }
    }

    private void Spawn()
    {
        if (count >= MaxParticles) return;
        // The check above means count is below MaxParticles, so the new length always has room.
        // With the default limit it goes 64, 128, 256, 512, 1000.
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        var rot = Transform.Rotation;
        Vector3 dir, offset = Vector3.Zero;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit();
                // The distance is an even draw along the radius, so particles crowd towards the
                // centre.
                offset = dir * ShapeRadius * (float)random.NextDouble();
                break;
            case ParticleShape.Cone:
                {
                    // The square root spreads directions about evenly over the cone instead of
                    // bunching them on its axis: at 25 degrees a draw of 0.25 gives 12.5.
                    float a = ConeAngle * MathX.Deg2Rad * MathF.Sqrt((float)random.NextDouble());
                    float t = (float)(random.NextDouble() * Math.PI * 2);
                    dir = Vector3.Transform(new Vector3(MathF.Sin(a) * MathF.Cos(t), MathF.Sin(a) * MathF.Sin(t), MathF.Cos(a)), rot);
                    // Uses the same angle t as the direction, so a particle starting off the axis
                    // leans outwards on its own side.
                    offset = Vector3.Transform(new Vector3(MathF.Cos(t), MathF.Sin(t), 0) * ShapeRadius * (float)random.NextDouble(), rot);
                    break;
                }
            default:
                dir = Vector3.Transform(Vector3.UnitZ, rot);
                break;
        }
        // The random part goes both ways: a speed of 2 with 0.5 gives 1.5 to 2.5.
        float speed = StartSpeed + StartSpeedRandom * ((float)random.NextDouble() * 2f - 1f);
        // Position and velocity are in world space, so moving the object later leaves these
        // behind. The floor on Lifetime keeps Look from dividing by zero.
        particles[count++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = dir * speed,
            Lifetime = MathF.Max(1e-3f, StartLifetime),
            Size = StartSize,
            Color = StartColor,
        };
    }

    private Vector3 RandomUnit()
    {
        // An even draw of height with an even draw of angle covers the sphere's surface evenly.
        float z = (float)random.NextDouble() * 2f - 1f;
        float t = (float)(random.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(t), r * MathF.Sin(t), z);
    }

    /// <summary>The drawn colour and size of a particle at its age.</summary>
    public (Color color, float size) Look(in Particle p)
    {
        // Stays below 1 for living particles, as Simulate removes them on reaching their lifetime.
        float t = p.Age / p.Lifetime;
        var c = p.Color * Color.Lerp(Color.White, EndColor, t);
        return (c, p.Size * MathX.LerpUnclamped(1f, EndSizeFactor, t));
    }
}
