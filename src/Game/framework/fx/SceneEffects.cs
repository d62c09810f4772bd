/*
 * Runs scene effects through small behaviours: particle effects that end themselves, flashing and
 * sweeping lights, scrolling textures, random skins and objects spawned at start. The two
 * AutoDeactive types wait out a timer, then ask ParticleHelp.AnyAlive before ending the effect,
 * while ControlPS goes by time alone. MoveYhisMaterial borrows MaterialMove.Scroll.
 * VumpRandTextureSet draws from the list that VumpTextures publishes in its Awake, so that Awake
 * has to run first.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

internal static class ParticleHelp
{
    /// <summary>
    /// The effect counts as alive while any system in its hierarchy is. A null or destroyed system
    /// gives false, which callers take as finished.
    /// </summary>
    public static bool AnyAlive(ParticleSystem? ps)
    {
        if (ps is null || !ps) return false;
        foreach (var p in ps.GetComponentsInChildren<ParticleSystem>(true)) if (p.IsAlive) return true;
        return false;
    }
}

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
        // A looping effect does not run out by itself, so only this component is removed and the
        // effect plays on.
        if (ps is not null && ps.Looping) Destroy(this);
    }

    /// <summary>
    /// Reloaded on each enable, so an effect that was only deactivated can be used again.
    /// </summary>
    protected override void OnEnable() => timer = ps.IsAlive() ? ps.Duration : 0f;

    protected override void Update()
    {
        if (ps is null || !ps) return;
        // Particles are not checked until the duration has passed; otherwise a gap before the
        // first one would read as the end.
        if (timer > 0f) { timer -= Clock.DeltaTime; return; }
        if (ParticleHelp.AnyAlive(ps)) return;
        if (OnlyDeactivate) selfGo!.SetActive(false);
        else Destroy(selfGo);
    }
}

/// <summary>A looping effect its owner stops by writing <see cref="Loop"/> false; it comes back looping when next enabled.</summary>
[ExecutionOrder(-100)]
public class AutoDeactiveLoopParticleSystem : Behaviour
{
    /// <summary>
    /// Backing field of Loop. Writing it directly skips the update of ps.Looping and the timer.
    /// </summary>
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
            // Only a change to true reloads the timer. A change to false leaves it as it stands,
            // and Update counts down from there.
            if (value) timer = ps.IsAlive() ? ps.Duration : 0f;
        }
    }

    protected override void Awake()
    {
        selfGo = SceneObject;
        ps = GetComponent<ParticleSystem>();
        // Without a particle system the whole object goes, not just this component.
        if (ps is null) Destroy(SceneObject);
    }

    /// <summary>
    /// Undoes a stop made through Loop, so the object is ready to loop when enabled again. Update's
    /// own SetActive(false) leads here as well.
    /// </summary>
    protected override void OnDisable()
    {
        loop = true;
        if (ps is not null && ps) ps.Looping = true;
        timer = ps.IsAlive() ? ps.Duration : 0f;
    }

    protected override void Update()
    {
        // While looping, neither the timer nor the particles are looked at; the countdown begins
        // only after Loop is set to false.
        if (loop || ps is null) return;
        if (timer > 0f) { timer -= Clock.DeltaTime; return; }
        if (!ParticleHelp.AnyAlive(ps)) selfGo!.SetActive(false);
    }
}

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
        // Direct children only; deeper systems do not count. An effect of 1 s with children of 2.5
        // s and 0.8 s gets 2.5 s.
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<ParticleSystem>() is { } cps) timeLifePS = MathF.Max(timeLifePS, cps.Duration);
        fixTime = (float)Clock.FixedDeltaTime;
    }

    /// <summary>
    /// Falls back to this component's own object when thisGO is missing or destroyed.
    /// </summary>
    public void Active() => (thisGO.IsAlive() ? thisGO : SceneObject).SetActive(true);

    protected override void OnEnable()
    {
        // Both must be cleared here: with isStopPS still set, the next Update would switch the
        // object straight off again.
        tempTLPS = 0f;
        isStopPS = false;
        if (PS.IsAlive()) PS.Play();
    }

    protected override void FixedUpdate()
    {
        if (isStopPS) return;
        // The flag is set one step after the time is reached. A life of 0 stops on the first
        // physics step.
        if (tempTLPS < timeLifePS) tempTLPS += fixTime;
        else isStopPS = true;
    }

    protected override void Update()
    {
        if (isStopPS) SceneObject.SetActive(false);
    }
}

/// <summary>Scales every particle system below it for a bigger or smaller effect.</summary>
public class ParSysScrnMult : Behaviour
{
    public float multiplier = 1f;

    protected override void Start()
    {
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.StartSize *= multiplier;
            ps.StartSpeed *= multiplier;
            // Lifetime changes half as much as size and speed: a multiplier of 2 gives 1.5 times
            // the lifetime, and 0.5 gives 0.75.
            ps.StartLifetime *= (multiplier + 1f) / 2f;
            // Restarts the system so that it plays with the scaled values.
            ps.Stop(true);
            ps.Play();
        }
    }
}

/// <summary>Plays its sound where it stands each time it is enabled.</summary>
public class SpecialEffect : Behaviour
{
    public AudioClip? Sound;

    /// <summary>
    /// The position is read at the moment of enabling, so the object must already be in place by
    /// then.
    /// </summary>
    protected override void OnEnable() => AudioController.PlaySoundAtPosition(Sound, Transform.Position, AudioController.AS_3D, 1f, -1f);
}

/// <summary>Flashes its light once per <see cref="Fire"/>.</summary>
public class LightFlicker : Behaviour
{
    public float time = 0.05f;
    public float timer;

    /// <summary>
    /// Started by name, so the string must match the Flicker method.
    /// </summary>
    public void Fire() => StartRoutine("Flicker");

    private IEnumerator Flicker()
    {
        var light = GetComponent<Light>();
        if (light is not null) light.Enabled = !light.Enabled;
        // The body runs before the test, so a flash lasts at least one frame even when timer is 0.
        do
        {
            yield return null;
            timer -= Clock.DeltaTime;
        } while (timer > 0f);
        // Reloads the wait for the next flash; a changed time therefore takes effect after the
        // current one.
        timer = time;
        // The light is tested again because it may have been destroyed during the wait.
        if (light is not null && light) light.Enabled = !light.Enabled;
    }
}

/// <summary>A rotating beacon: its first two lights sweep round and shine over part of the turn.</summary>
public class Signaling : Behaviour
{
    public float Speed = 200f;
    public float AngleSpotLight = 60f;
    public float LimitAngleY = 150f;
    public float Range = 10f;
    public float AngleX = 25f;
    public Light[] lights = [];
    public int countLights;

    protected override void Awake()
    {
        lights = GetComponentsInChildren<Light>(true);
        countLights = lights.Length;
        if (countLights == 0)
        {
            Destroy(SceneObject);
            return;
        }
        // Angle and range are set on all the lights, though Update turns only the first two.
        foreach (var l in lights)
        {
            l.SpotAngle = AngleSpotLight;
            l.Range = Range;
        }
    }

    protected override void Update()
    {
        int n = Math.Min(2, lights.Length);
        float step = Speed * Clock.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var l = lights[i];
            if (!l) continue;
            l.Transform.Rotate(Vector3.UnitY, step, Space.World);
            float yaw = l.Transform.EulerAngles.Y % 360f;
            if (yaw < 0f) yaw += 360f;
            // With the defaults, a turn takes 360 / 200 = 1.8 s and the light is on for yaw 0 to
            // 150, about 0.75 s of it. A yaw of -30 has become 330 by now, so it is dark.
            l.Enabled = yaw <= LimitAngleY;
        }
    }
}

/// <summary>Scrolls a material's texture one full height per second of physics steps.</summary>
public class MaterialMove : Behaviour
{
    public Material? arrow;

    protected override void Start()
    {
        if (arrow is not null) arrow.TextureOffset = Vector2.Zero;
    }

    protected override void FixedUpdate() => Scroll(arrow, (float)Clock.FixedDeltaTime);

    internal static void Scroll(Material? m, float step)
    {
        if (m is null) return;
        float y = m.TextureOffset.Y;
        // The reset comes on the step after Y passes 1, and X is held at 0.
        m.TextureOffset = new Vector2(0f, y > 1f ? 0f : y + step);
    }
}

public class MoveYhisMaterial : Behaviour
{
    public Material? arrow;

    protected override void Start()
    {
        var mr = GetComponent<MeshRenderer>();
        // Without a live renderer arrow is null, which Scroll ignores.
        arrow = mr.IsAlive() ? mr.Material : null;
        if (arrow is not null) arrow.TextureOffset = Vector2.Zero;
    }

    protected override void FixedUpdate() => MaterialMove.Scroll(arrow, (float)Clock.FixedDeltaTime);
}

/// <summary>Spins its object about the vertical.</summary>
public class RotateObjectOnPlace : Behaviour
{
    public float SpeedRotate;
    public bool Unscale;
    public bool SaveRotate;
    public Transform? TF;
    public float y;

    protected override void Awake()
    {
        TF = Transform;
        y = Transform.EulerAngles.Y;
    }

    protected override void Update()
    {
        // The yaw accumulates in y rather than being read back, so a yaw set on the transform by
        // other code is overwritten.
        y += SpeedRotate * (Unscale ? TmngrScr.UnscaledDeltaTime : TmngrScr.TimeDeltaTime);
        var e = TF!.EulerAngles;
        TF.Rotation = MathX.Euler(SaveRotate ? e.X : 0f, y, SaveRotate ? e.Z : 0f);
    }
}

/// <summary>A hydrant that bursts into a fountain once its joint breaks.</summary>
public class GdrntScr : Behaviour
{
    public Transform? fontan;

    protected override void Update()
    {
        // Waits while the joint exists. An object that has no joint to begin with bursts on its
        // first Update.
        if (GetComponent<FixedJoint>() is not null) return;
        if (fontan.IsAlive()) Instantiate(fontan.SceneObject, Transform.Position, fontan.Rotation);
        // Removing the component keeps the fountain from being spawned again each frame.
        Destroy(this);
    }
}

/// <summary>The skins random-skin objects draw from.</summary>
public class VumpTextures : Behaviour
{
    private static readonly WorldStatic<VumpTextures?> iSlot = new();
    public static VumpTextures? I { get => iSlot.Value; set => iSlot.Value = value; }
    public Texture2D[] rend = [];

    /// <summary>
    /// The last instance to wake replaces any earlier one.
    /// </summary>
    protected override void Awake() => I = this;
}

public class VumpRandTextureSet : Behaviour
{
    public MeshRenderer? rend;

    protected override void Awake()
    {
        if (rend is null) rend = GetComponent<MeshRenderer>();
        var textures = VumpTextures.I.IsAlive() ? VumpTextures.I.rend : null;
        // Draw over the skins there are; none, or no renderer, leaves the object as it is.
        if (rend is null || textures is null || textures.Length == 0) return;
        // Next excludes its upper bound, so three skins give indexes 0 to 2.
        rend.Material.Texture = textures[Engine.Application.Random.Next(textures.Length)];
    }
}

[Serializable]
public class InteractiveObjectPlace
{
    public Vector3 pos;
    /// <summary>
    /// Euler angles, turned into a rotation by MathX.Euler when the copy is made.
    /// </summary>
    public Vector3 rot;
}

[Serializable]
public class InteractiveObjectEntry
{
    public SceneObject? Obj;
    public List<InteractiveObjectPlace> Positions = [];
}

/// <summary>Places copies of objects at start, then removes itself.</summary>
public class CreateInteractieObjectOnStart : Behaviour
{
    public List<InteractiveObjectEntry> Objs = [];

    protected override void Start()
    {
        foreach (var e in Objs)
        {
            // Skips entries that are null or whose object is missing or destroyed.
            if (e?.Obj is null || !e.Obj) continue;
            foreach (var p in e.Positions) Instantiate(e.Obj, p.pos, MathX.Euler(p.rot));
        }
        // Takes the whole spawner object away, along with anything else attached to it.
        Destroy(SceneObject);
    }
}

public class Lags : Behaviour
{
    public bool IsLags;
    public int Count;
    public bool IsSpeedTime;
    public float TimeScale = 1f;

    /// <summary>
    /// Removes only this component; its object stays.
    /// </summary>
    protected override void Start() => Destroy(this);
}

public class FontaneForceScrN : Behaviour;

public class KnockDownObject : Behaviour
{
    public float BreakForce;
    public float BreakTorque;
    public Collider? thisCollider;
}

public class PhysicsUtility : Behaviour;

/// <summary>A placement of the car store. <see cref="Qua"/> is taken from <see cref="Rotation"/> when constructed.</summary>
[Serializable]
public class InteractiveCreateZone
{
    public int ID;
    public Vector3 PositionTriggerZone;
    public Vector3 Position;
    public Vector3 Center;
    public Vector3 HalfSize;
    public Vector3 Rotation;
    public Quaternion Qua;

    public InteractiveCreateZone() => Qua = MathX.Euler(Rotation);
}
