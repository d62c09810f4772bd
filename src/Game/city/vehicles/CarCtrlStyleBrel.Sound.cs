/*
 * Gives the car its engine, skid and crash sounds, its wheel-slip effects and its skid marks.
 * Prepare calls SetupSounds and SetupWheelSlip once; after that Update drives UpdateSounds while
 * the engine runs, and UpdateWheelSlip on every frame. The physics step supplies the revolutions
 * and wheel slips they read, and it restarts or stops the loops as the engine starts or dies.
 * Sources are registered with AudioController as they are made, and OnDestroy gives their ids
 * back.
 */
using System.Numerics;
using Engine;

namespace Game;

public sealed partial class CarCtrlStyleBrel
{
    public AudioClip? engineClipOn, engineClipOff, asphaltSkidClip;
    public AudioClip[] crashClips = [];
    public AudioSource? engineSoundOn, engineSoundOff, skidSound, crashSound;
    public Transform? allAudioSources;
    public float minEngineSoundPitch = 0.75f, maxEngineSoundPitch = 1.75f;
    public float minEngineSoundVolume = 0.05f, maxEngineSoundVolume = 0.85f;
    public float maxCrashSoundVolume = 1f;
    public bool UseParticle = true;
    public bool particleInit;
    public Transform? allContactParticles;
    /// <summary>Whether slipping wheels lay skid marks.</summary>
    public bool drawSkidmarks = true;

    /// <summary>A wheel lays its next skid-mark section once it has moved this far from its last one.</summary>
    public const float SkidStep = 0.3f;

    // The registered ids of the car's own sources, given back when the car goes.
    private readonly List<int> soundIds = new(4);

    protected override void OnDestroy()
    {
        foreach (int id in soundIds) AudioController.UnRegisterSource(id);
        soundIds.Clear();
    }

    private void SetupSounds()
    {
        // Clips assigned beforehand win; only missing ones come from the shared CarSounds set.
        engineClipOn ??= CarSounds.EngineOn;
        engineClipOff ??= CarSounds.EngineOff;
        asphaltSkidClip ??= CarSounds.Skid;
        if (crashClips.Length == 0) crashClips = CarSounds.Crashes;
        var holder = new SceneObject("All ASs");
        holder.Transform.SetParent(Transform, false);
        // Must be set before the first MakeSource call, which parents each new source to it.
        allAudioSources = holder.Transform;
        engineSoundOn = MakeSource("Engine On", 5f, 100f, 0f, engineClipOn, true, false);
        engineSoundOff = MakeSource("Engine Off", 5f, 100f, 0f, engineClipOff, true, false);
        skidSound = MakeSource("Skid", 5f, 50f, 0f, asphaltSkidClip, false, false);
        // Made without a clip; PickCrashClip supplies one when the car starts, and Impact then
        // replays that same clip.
        crashSound = MakeSource("Crash", 5f, 20f, maxCrashSoundVolume, null, false, false);
    }

    private void PickCrashClip()
    {
        if (crashSound.IsAlive() && crashClips.Length > 0) crashSound.Clip = crashClips[Application.Random.Next(crashClips.Length)];
    }

    /// <summary>
    /// Each of the car's sources is made here so that its id lands in soundIds; one made elsewhere
    /// would not be unregistered by OnDestroy.
    /// </summary>
    private AudioSource MakeSource(string name, float min, float max, float volume, AudioClip? clip, bool loop, bool play)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(allAudioSources, false);
        var s = go.AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.MinDistance = min;
        s.MaxDistance = max;
        s.Volume = volume;
        s.Clip = clip;
        s.Loop = loop;
        soundIds.Add(AudioController.RegisterSource(s));
        if (play) s.Play();
        return s;
    }

    private void RestartEngineSounds()
    {
        if (engineSoundOff.IsAlive()) engineSoundOff.Play();
        if (engineSoundOn.IsAlive()) engineSoundOn.Play();
    }

    /// <summary>
    /// The skid sound is stopped here as well, because UpdateSounds no longer runs once the engine
    /// is off and could not end it.
    /// </summary>
    private void StopEngineSounds()
    {
        if (engineSoundOn.IsAlive()) engineSoundOn.Stop();
        if (engineSoundOff.IsAlive()) engineSoundOff.Stop();
        if (skidSound.IsAlive()) skidSound.Stop();
    }

    /// <summary>The engine loops' pitch at the current revolutions; finite whatever the tuning.</summary>
    public float EnginePitch
    {
        get
        {
            // Half of the maximum revolutions gives 0.5, so the default pitch range of 0.75 to
            // 1.75 yields 1.25; a zero maximum or a non-finite reading falls back to the lowest
            // pitch.
            float f = maxEngineRPM != 0f && float.IsFinite(engineRPM) ? engineRPM / maxEngineRPM : 0f;
            return minEngineSoundPitch + (maxEngineSoundPitch - minEngineSoundPitch) * f;
        }
    }

    /// <summary>How hard the rear wheels slide, 0..1, or 0 when they are not both on the ground.</summary>
    public float RearSlip => RearLeft.IsGrounded && RearRight.IsGrounded
        ? MathF.Min(1f, MathF.Abs(RearLeft.SideSlip) + MathF.Abs(RearLeft.ForwardSlip) + MathF.Abs(RearRight.SideSlip) + MathF.Abs(RearRight.ForwardSlip))
        : 0f;

    internal void UpdateSounds()
    {
        // Reversing uses negative gas, so the size of the input sets the loudness.
        float g = MathF.Abs(gasInput);
        float pitch = EnginePitch;
        if (engineSoundOn.IsAlive())
        {
            engineSoundOn.Volume = Math.Clamp(g, minEngineSoundVolume, maxEngineSoundVolume);
            engineSoundOn.Pitch = pitch;
        }
        if (engineSoundOff.IsAlive())
        {
            // Fades against the on-throttle loop: with no gas it is capped at 0.5, at gas 0.7 it
            // is 0.3, and at full gas it rests on the minimum volume.
            engineSoundOff.Volume = Math.Clamp(1f - g, minEngineSoundVolume, 0.5f);
            engineSoundOff.Pitch = pitch;
        }
        if (!skidSound.IsAlive()) return;
        float s = speed > 10f ? RearSlip : 0f;
        // Four rear slip values of 0.2 add up to 0.8 and sound at that volume. The source does not
        // loop, so a long slide plays the clip again each time it ends.
        if (s > 0.7f)
        {
            if (!skidSound.IsPlaying) skidSound.Play();
            skidSound.Volume = s;
        }
        else if (skidSound.IsPlaying) skidSound.Stop();
    }

    /// <summary>
    /// Wheel-slip effects and impact sparks share this holder; whichever needs it first makes it.
    /// </summary>
    private Transform ContactParticles()
    {
        if (allContactParticles.IsAlive()) return allContactParticles;
        var holder = new SceneObject("All Contact Particles");
        holder.Transform.SetParent(Transform, false);
        allContactParticles = holder.Transform;
        return allContactParticles;
    }

    private void SetupWheelSlip()
    {
        var holder = ContactParticles();
        if (!UseParticle || particleInit) return;
        foreach (var w in AllWheels)
        {
            if (!w.WCTransform.IsAlive()) continue;
            // One wheel radius below the wheel's centre, where the tyre meets the road.
            var local = w.WCTransform.LocalPosition - new Vector3(0f, w.Radius, 0f);
            w.Asphalt = VisualEffectController.AddGO(new DefaultParameters(WheelSlipEffect, holder, local, Quaternion.Identity));
            if (w.Asphalt is not null) w.Asphalt.SetActive(false);
        }
        particleInit = true;
    }

    public const string WheelSlipEffect = "wheelSlipAsphalt";

    /// <summary>Whether a grounded wheel slides enough to show its slip effect (and lay a skid mark).</summary>
    public static bool Slips(MyWheel w) => w.IsGrounded && (MathF.Abs(w.SideSlip) > 0.1f || MathF.Abs(w.ForwardSlip) > 0.15f);

    /// <summary>
    /// Runs with the engine off too, since that is what switches off effects still showing and ends
    /// the trails.
    /// </summary>
    internal void UpdateWheelSlip()
    {
        bool on = UseParticle && engineRunning;
        // Catches up when UseParticle was off during Prepare and has been turned on since.
        if (on && !particleInit) SetupWheelSlip();
        var marks = drawSkidmarks && on ? RCCmarksSomeN.I : null;
        foreach (var w in AllWheels)
        {
            bool show = on && Slips(w);
            if (w.Asphalt is not null && w.Asphalt && w.Asphalt.ActiveSelf != show) w.Asphalt.SetActive(show);
            // Marks need more than 5 km/h, though the slip effect does not. Resetting to -1 makes
            // the next slide start a new trail instead of drawing a line across the gap.
            if (marks.IsAlive() && show && speed > 5f) LaySkid(marks, w);
            else w.lastSkid = -1;
        }
    }

    private void LaySkid(RCCmarksSomeN marks, MyWheel w)
    {
        var p = w.Hit.Point;
        // Compares squares: a wheel that moved 0.2 gives 0.04, below 0.09, and adds nothing yet. A
        // new trail has no earlier section, so its first one is laid at once.
        if (w.lastSkid >= 0 && Vector3.DistanceSquared(marks.SectionPosition(w.lastSkid), p) < SkidStep * SkidStep) return;
        // Side slip 0.3 and forward slip 0.2 give 0.4. Slips lets through only sums above 0.1, so
        // a mark laid from UpdateWheelSlip has some strength.
        float intensity = Math.Clamp(MathF.Abs(w.SideSlip) + MathF.Abs(w.ForwardSlip) - 0.1f, 0f, 1f);
        // The previous section is passed in so the new one joins it, and the returned index is
        // kept for the next call.
        w.lastSkid = marks.AddSkidMark(p, w.Hit.Normal, intensity, w.lastSkid);
    }
}
