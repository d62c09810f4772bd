/*
 * Builds the humanoid clips in code from a few key poses each, on first use, and serves them by
 * name. BuildAll composes poses from K or Stand, and FromKeys turns a row of poses and times into
 * rotation tracks; Cycle does the same for gaits from a handful of swing angles. Root motion and
 * events are added to a clip after its tracks. Clips meant to follow one another share their end
 * and start poses, so a change to a shared pose such as lying or aimPistol reaches several clips
 * at once.
 */
using System.Numerics;
using B = Engine.HumanBone;

namespace Engine;

/// <summary>
/// The procedural clip library of the humanoid figures. Times in seconds; root motion in metres
/// along the figure's forward axis. Names are the clip names the controllers refer to.
/// </summary>
public static class HumanClips
{
    /// <summary>
    /// Cycle takes the speed apart from the leg swing and the length, so changing one of these
    /// speeds alone leaves the stride as it was and the feet may slide.
    /// </summary>
    public const float WalkSpeed = 1.4f;
    public const float RunSpeed = 3.6f;
    public const float CrouchSpeed = 0.8f;

    /// <summary>
    /// Lazy runs BuildAll once, at the first access, even when several threads ask together. The
    /// clips are then shared, so an event or track added to one later would show up for every user.
    /// </summary>
    [ProcessWide("the procedural clips, built once for every world")] private static readonly Lazy<Dictionary<string, AnimationClip>> library = new(BuildAll);
    public static IReadOnlyDictionary<string, AnimationClip> All => library.Value;
    /// <summary>
    /// An unknown name throws KeyNotFoundException; the match is case-sensitive.
    /// </summary>
    public static AnimationClip Get(string name) => library.Value[name];

    /// <summary>
    /// Turns poses into one rotation track per bone, with keys[i] holding at times[i]. Times are
    /// taken as given: neither their order nor their fit to the length is checked here.
    /// </summary>
    public static AnimationClip FromKeys(string name, float length, bool loop, float[] times, params PoseKey[] keys)
    {
        if (times.Length != keys.Length) throw new ArgumentException("one time per key");
        var clip = new AnimationClip(name, length, loop);
        // A bone named in any key gets a track over all the times, and keys that leave it out give
        // it zero rotation, not a value carried over from their neighbours. A bone named in no key
        // gets no track.
        var bones = keys.SelectMany(k => k.Bones.Keys).Distinct();
        foreach (var b in bones)
            clip.Rotate((int)b, times, keys.Select(k => k.Bones.TryGetValue(b, out var v) ? v : Vector3.Zero).ToArray());
        // This is the offset of the hips, separate from the rotation of the Hips bone; the track
        // is left out when no key moves them.
        if (keys.Any(k => k.Hips != Vector3.Zero)) clip.Hips(times, keys.Select(k => k.Hips).ToArray());
        return clip;
    }

    /// <summary>
    /// Gives a new empty key on each call, so poses built from it start with no bones set.
    /// </summary>
    private static PoseKey K() => new();

    // relaxed standing arms: a little out from the body, elbows soft
    private static PoseKey Stand() => K()
        .Set(B.LeftUpperArm, 0, 0, -8).Set(B.RightUpperArm, 0, 0, 8)
        .Set(B.LeftLowerArm, -10).Set(B.RightLowerArm, -10);

    /// <summary>
    /// Builds a looping gait of five keys a quarter apart, where s runs 1, 0, -1, 0, 1 and swings
    /// each arm against the leg of its own side. Walk at s = 1 has the left thigh at -25, the right
    /// at 25, the left arm at 20 and the right at -20. The base values shift the whole gait for a
    /// crouch.
    /// </summary>
    private static AnimationClip Cycle(string name, float length, float legSwing, float knee, float armSwing, float elbow,
        float lean, float bob, float speed, float lower = 0f, float thighBase = 0f, float kneeBase = 0f)
    {
        var times = new[] { 0f, length * 0.25f, length * 0.5f, length * 0.75f, length };
        PoseKey Phase(float s, float kneeL, float kneeR, float bobY) => Stand()
            .Set(B.Spine, lean).Set(B.Chest, lean * 0.5f, -s * armSwing * 0.15f)
            .Set(B.LeftUpperLeg, thighBase - s * legSwing).Set(B.RightUpperLeg, thighBase + s * legSwing)
            .Set(B.LeftLowerLeg, kneeBase + kneeL).Set(B.RightLowerLeg, kneeBase + kneeR)
            .Set(B.LeftUpperArm, s * armSwing, 0, -8).Set(B.RightUpperArm, -s * armSwing, 0, 8)
            .Set(B.LeftLowerArm, -elbow).Set(B.RightLowerArm, -elbow)
            .Lower(lower + bobY);
        // The last key repeats the first so that the loop closes without a jump. For Walk the
        // knees go from 5 and 12 to 40 and 5, then swap sides in the second half, and the body
        // dips by 0.03 whenever the legs are furthest apart.
        var clip = FromKeys(name, length, true, times,
            Phase(1f, 5f, knee * 0.3f, -bob),
            Phase(0f, knee, 5f, 0f),
            Phase(-1f, knee * 0.3f, 5f, -bob),
            Phase(0f, 5f, knee, 0f),
            Phase(1f, 5f, knee * 0.3f, -bob));
        // Moves the root along z, the forward axis, while the tracks only move the limbs in place.
        clip.RootSpeed(new Vector3(0f, 0f, speed));
        return clip;
    }

    private static Dictionary<string, AnimationClip> BuildAll()
    {
        var d = new Dictionary<string, AnimationClip>();
        // Stores by the clip's own name; a second clip with the same name would silently replace
        // the first.
        void Add(AnimationClip c) => d[c.Name] = c;

        // ---- idles ----
        Add(FromKeys("Idle", 3f, true, [0f, 1.5f, 3f],
            Stand().Set(B.Spine, 0).Lower(0f), Stand().Set(B.Spine, 2).Set(B.Chest, 1).Lower(-0.01f), Stand().Set(B.Spine, 0).Lower(0f)));
        // Two equal keys hold the head at 35 from 1 s to 2 s before it swings to the other side.
        Add(FromKeys("IdleLook", 4f, true, [0f, 1f, 2f, 3f, 4f],
            Stand(), Stand().Set(B.Head, 0, 35), Stand().Set(B.Head, 0, 35), Stand().Set(B.Head, 0, -30), Stand()));
        // The thigh on one side turns against the hips, -3 against 3, so that leg stays upright
        // while the weight shifts.
        Add(FromKeys("IdleShift", 3.5f, true, [0f, 1.75f, 3.5f],
            Stand().Set(B.Hips, 0, 0, 3).Set(B.LeftUpperLeg, 0, 0, -3),
            Stand().Set(B.Hips, 0, 0, -3).Set(B.RightUpperLeg, 0, 0, 3).Set(B.Spine, 0, 0, 2),
            Stand().Set(B.Hips, 0, 0, 3).Set(B.LeftUpperLeg, 0, 0, -3)));
        // The upper arm stays at -40 through the middle keys while the forearm goes -60, -80, -60,
        // which makes a small working motion.
        Add(FromKeys("IdleActivity", 2f, true, [0f, 0.5f, 1f, 1.5f, 2f],
            Stand(), Stand().Set(B.RightUpperArm, -40, 0, 10).Set(B.RightLowerArm, -60).Set(B.Head, 20),
            Stand().Set(B.RightUpperArm, -40, 0, 10).Set(B.RightLowerArm, -80).Set(B.Head, 25),
            Stand().Set(B.RightUpperArm, -40, 0, 10).Set(B.RightLowerArm, -60).Set(B.Head, 20), Stand()));

        // ---- locomotion ----
        Add(Cycle("Walk", 1.0f, 25f, 40f, 20f, 15f, 3f, 0.03f, WalkSpeed));
        // Here the trailing knee at key 0 is 85 * 0.3 = 25.5, and the keys fall every 0.175 s.
        Add(Cycle("Run", 0.7f, 45f, 85f, 40f, 75f, 12f, 0.06f, RunSpeed));
        // Thigh, shin and foot add up to zero (-75 + 115 - 40), which keeps the sole level; change
        // one and another must make up for it.
        var crouchBase = Stand().Set(B.Spine, 25).Set(B.LeftUpperLeg, -75).Set(B.RightUpperLeg, -75)
            .Set(B.LeftLowerLeg, 115).Set(B.RightLowerLeg, 115).Set(B.LeftFoot, -40).Set(B.RightFoot, -40)
            .Set(B.LeftUpperArm, -20, 0, -10).Set(B.RightUpperArm, -20, 0, 10).Lower(-0.42f);
        Add(FromKeys("CrouchIdle", 2f, true, [0f, 1f, 2f], crouchBase, crouchBase.With(K().Set(B.Spine, 27).Lower(-0.43f)), crouchBase));
        // The last three arguments set the gait in a crouch: at key 0 the left thigh is at -65 -
        // 20 = -85, the left knee at 100 + 5 = 105 and the body at -0.42 - 0.02 = -0.44.
        Add(Cycle("CrouchWalk", 1.2f, 20f, 25f, 10f, 20f, 25f, 0.02f, CrouchSpeed, -0.42f, -65f, 100f));

        // turning on the spot: small steps while the root turns
        foreach (var (name, sign) in new[] { ("TurnLeft", -1f), ("TurnRight", 1f) })
        {
            // The left leg steps first in both turns; sign only mirrors the sideways angle of the
            // thighs.
            var c = FromKeys(name, 1f, true, [0f, 0.25f, 0.5f, 0.75f, 1f],
                Stand(), Stand().Set(B.LeftUpperLeg, -15, 10 * sign).Set(B.LeftLowerLeg, 25), Stand(),
                Stand().Set(B.RightUpperLeg, -15, 10 * sign).Set(B.RightLowerLeg, 25), Stand());
            // The root turns without moving, to -90 for TurnLeft and 90 for TurnRight over one
            // pass.
            c.Root([0f, 1f], [Vector3.Zero, Vector3.Zero], [0f, 90f * sign]);
            Add(c);
        }

        // ---- falling down and getting up ----
        // On the back, limbs slack: arms a little out with soft elbows, one knee up, the head rolled aside. Not spread
        // stiff: straight limbs flung out read as the bind pose laid flat.
        var lying = K().Set(B.Hips, -88).Set(B.Spine, -2).Set(B.Head, -8, 30)
            .Set(B.LeftUpperArm, 8, 0, -22).Set(B.RightUpperArm, 8, 20, 14).Set(B.LeftLowerArm, -20).Set(B.RightLowerArm, -45, 0, 10)
            .Set(B.LeftUpperLeg, -2, 0, -6).Set(B.LeftLowerLeg, 4).Set(B.RightUpperLeg, -28, 0, 6).Set(B.RightLowerLeg, 52).Lower(-0.82f, 0f);
        // The knees give first and the body sits down backwards, so the feet stay on the ground while it goes down.
        var buckle = Stand().Set(B.Hips, -10).Set(B.Spine, -4).Set(B.Head, 12)
            .Set(B.LeftUpperArm, -25, 0, -25).Set(B.RightUpperArm, -20, 0, 28).Set(B.LeftLowerArm, -35).Set(B.RightLowerArm, -30)
            .Set(B.LeftUpperLeg, -35).Set(B.RightUpperLeg, -30).Set(B.LeftLowerLeg, 62).Set(B.RightLowerLeg, 55).Lower(-0.17f);
        // The middle of the fall: over the four keys of FallBack the hips tilt 0, -10, -45, -88
        // and sink 0, 0.17, 0.34, 0.82.
        var sitting = K().Set(B.Hips, -45).Set(B.Spine, -8).Set(B.Head, 20)
            .Set(B.LeftUpperArm, 35, 0, -30).Set(B.RightUpperArm, 30, 0, 32).Set(B.LeftLowerArm, -15).Set(B.RightLowerArm, -20)
            .Set(B.LeftUpperLeg, -35).Set(B.RightUpperLeg, -28).Set(B.LeftLowerLeg, 45).Set(B.RightLowerLeg, 55).Lower(-0.34f);
        var c1 = FromKeys("FallBack", 0.8f, false, [0f, 0.25f, 0.5f, 0.8f], Stand(), buckle, sitting, lying);
        // The body travels 0.6 backwards, so the figure ends behind where it stood.
        c1.Root([0f, 0.8f], [Vector3.Zero, new Vector3(0f, 0f, -0.6f)]);
        Add(c1);
        // Starts on the last pose of FallBack and the first of GetUp, so both joins are smooth;
        // only the chest moves, as slow breathing.
        Add(FromKeys("Lie", 2f, true, [0f, 1f, 2f], lying, lying.With(K().Set(B.Chest, -2)), lying));
        var sitUp = K().Set(B.Hips, -20).Set(B.Spine, 30).Set(B.LeftUpperLeg, -70).Set(B.RightUpperLeg, -20)
            .Set(B.LeftLowerLeg, 110).Set(B.RightLowerLeg, 20).Set(B.RightUpperArm, 20, 0, 20).Lower(-0.7f);
        // Takes the crouch and swings the right leg back to bring that knee to the ground, with
        // the body lowered a little further.
        var kneel = crouchBase.With(K().Set(B.RightUpperLeg, -20).Set(B.RightLowerLeg, 110).Lower(-0.5f));
        var up = FromKeys("GetUp", 1.6f, false, [0f, 0.5f, 1.0f, 1.6f], lying, sitUp, kneel, Stand());
        // Getting up gains 0.3 forwards, half of the 0.6 lost in FallBack.
        up.Root([0f, 1.6f], [Vector3.Zero, new Vector3(0f, 0f, 0.3f)]);
        Add(up);
        // Shot or beaten down: the knees give, the body twists and pitches forward, and it lands slack on its front, one
        // arm bent up by the head, the other along the side, a knee drawn up and the head turned aside.
        var dead = K().Set(B.Hips, 86).Set(B.Spine, 4, 10).Set(B.Head, -12, 70)
            .Set(B.LeftUpperArm, -105, 0, -45).Set(B.LeftLowerArm, -75).Set(B.RightUpperArm, 12, 0, 22).Set(B.RightLowerArm, -25)
            .Set(B.LeftUpperLeg, -38, 0, -12).Set(B.LeftLowerLeg, 65).Set(B.RightUpperLeg, 4, 0, 6).Set(B.RightLowerLeg, 18).Lower(-0.82f);
        var hitDown = Stand().Set(B.Spine, 28, 15).Set(B.Head, 28, 10)
            .Set(B.LeftUpperArm, -35, 0, -35).Set(B.RightUpperArm, -15, 0, 40).Set(B.LeftLowerArm, -40).Set(B.RightLowerArm, -20)
            .Set(B.LeftUpperLeg, -30).Set(B.RightUpperLeg, -12).Set(B.LeftLowerLeg, 72).Set(B.RightLowerLeg, 45).Lower(-0.45f);
        // Positive hip angles pitch forwards, against the negative ones of FallBack; here they
        // reach 55 on the way to 86 in the final pose.
        var pitching = K().Set(B.Hips, 55).Set(B.Spine, 10, 8).Set(B.Head, -20, 30)
            .Set(B.LeftUpperArm, -80, 0, -35).Set(B.RightUpperArm, -60, 0, 30).Set(B.LeftLowerArm, -40).Set(B.RightLowerArm, -30)
            .Set(B.LeftUpperLeg, -40).Set(B.RightUpperLeg, -10).Set(B.LeftLowerLeg, 70).Set(B.RightLowerLeg, 30).Lower(-0.7f);
        var death = FromKeys("Death", 1.1f, false, [0f, 0.35f, 0.75f, 1.1f], Stand(), hitDown, pitching, dead);
        death.Root([0f, 1.1f], [Vector3.Zero, new Vector3(0f, 0f, 0.5f)]);
        Add(death);
        // Two equal keys make a still loop that can hold the last pose of Death for any length of
        // time.
        Add(FromKeys("Dead", 1f, true, [0f, 1f], dead, dead));

        // ---- fists ----
        var guard = K().Set(B.Chest, 0, -15).Set(B.LeftUpperArm, -60, 0, -20).Set(B.LeftLowerArm, -110)
            .Set(B.RightUpperArm, -40, 0, 20).Set(B.RightLowerArm, -120);
        // The chest turns with the blow: to 20 for the right arm here, to -30 for the left arm in
        // the hook.
        var jab = guard.With(K().Set(B.Chest, 0, 20).Set(B.RightUpperArm, -88, 0, 5).Set(B.RightLowerArm, -5));
        var hook = guard.With(K().Set(B.Chest, 0, -30).Set(B.LeftUpperArm, -85, 0, -10).Set(B.LeftLowerArm, -10));
        // The blows land at 0.15 s and 0.45 s with a return to guard between them; the guard held
        // from 0.6 s to 0.9 s is the pause before the loop repeats.
        Add(FromKeys("Punch", 0.9f, true, [0f, 0.15f, 0.3f, 0.45f, 0.6f, 0.9f], guard, jab, guard, hook, guard, guard));

        // ---- guns (upper body) ----
        var aimPistol = K().Set(B.Chest, 0, 10).Set(B.RightUpperArm, -88, 0, 5).Set(B.RightLowerArm, -3)
            .Set(B.LeftUpperArm, -80, 0, 25).Set(B.LeftLowerArm, -25).Set(B.Head, 0, -5);
        // The aim poses start from K and name no leg bone, so the clips made from them alone get
        // no leg tracks from FromKeys.
        var aimRifle = K().Set(B.Chest, 0, 25).Set(B.RightUpperArm, -60, 0, 40).Set(B.RightLowerArm, -70)
            .Set(B.LeftUpperArm, -85, 0, 10).Set(B.LeftLowerArm, -15).Set(B.Head, 0, -15);
        // raising the gun ends in the held aim; the hands take the gun's points once it is up
        var relaxed = K().Set(B.RightUpperArm, -20, 0, 10).Set(B.RightLowerArm, -40);
        // The start pose leaves out the chest, head and left arm, so FromKeys has them rise from
        // zero into the aim.
        var aimP = FromKeys("AimPistol", 0.3f, false, [0f, 0.3f], relaxed, aimPistol);
        // Comes 0.05 s before the end of the raise, when the arms are nearly in place; AimRifle
        // keeps the same lead.
        aimP.Event(0.25f, "PlayIK", 0);
        Add(aimP);
        var aimR = FromKeys("AimRifle", 0.35f, false, [0f, 0.35f], relaxed, aimRifle);
        aimR.Event(0.3f, "PlayIK", 0);
        Add(aimR);
        // The kick peaks after 0.05 s and the arm takes 0.25 s to settle. The clip begins and ends
        // on the held aim, so repeated shots join up.
        var firePistol = FromKeys("FirePistol", 0.3f, true, [0f, 0.05f, 0.3f], aimPistol, aimPistol.With(K().Set(B.RightUpperArm, -100, 0, 5).Set(B.RightLowerArm, -15)), aimPistol);
        Add(firePistol);
        // Much shorter than the pistol's clip, about eight passes a second, and the kick is in the
        // chest, not the arm.
        Add(FromKeys("FireRifle", 0.12f, true, [0f, 0.03f, 0.12f], aimRifle, aimRifle.With(K().Set(B.Chest, -4, 25)), aimRifle));
        var lowered = K().Set(B.RightUpperArm, -20, 0, 10).Set(B.RightLowerArm, -40);
        var lowerGun = FromKeys("LowerGun", 0.3f, false, [0f, 0.3f], aimPistol, lowered);
        // Placed at 0 so that it belongs to the start of the lowering, not its end.
        lowerGun.Event(0f, "UnShootKostil");
        Add(lowerGun);
        var reloadMid = K().Set(B.Chest, 10).Set(B.RightUpperArm, -50, 0, 20).Set(B.RightLowerArm, -90)
            .Set(B.LeftUpperArm, -40, 0, 10).Set(B.LeftLowerArm, -100).Set(B.Head, 25);
        // The left arm drops away at 0.8 s and comes back at 1.2 s, between two identical poses
        // that hold the gun up.
        var reload = FromKeys("Reload", 1.6f, false, [0f, 0.4f, 0.8f, 1.2f, 1.6f], aimPistol, reloadMid,
            reloadMid.With(K().Set(B.LeftUpperArm, -10, 0, 10).Set(B.LeftLowerArm, -60)), reloadMid, aimPistol);
        // Sits just inside the 1.6 s clip; a reload broken off earlier does not reach it.
        reload.Event(1.55f, "ReloadComplete");
        Add(reload);
        // The middle key swings the right arm back. It names no left arm, so FromKeys takes that
        // arm from -80 to 0 and back again.
        var change = FromKeys("ChangeGun", 0.8f, false, [0f, 0.35f, 0.8f], aimPistol,
            K().Set(B.RightUpperArm, 20, 0, 15).Set(B.RightLowerArm, -20).Set(B.Chest, 0, -20), aimPistol);
        change.Event(0.75f, "PlayIK", 0);
        Add(change);

        // ---- cover (whole body): lean out, shoot, back ----
        PoseKey Behind(float side) => Stand().Set(B.Spine, 5, 0, -6 * side).Set(B.RightUpperArm, -30, 0, 20).Set(B.RightLowerArm, -100);
        // Side is -1 for left and 1 for right and mirrors the body's lean, but the right arm holds
        // the gun on both sides.
        PoseKey Lean(float side) => Stand().Set(B.Hips, 0, 0, -4 * side).Set(B.Spine, 0, 20 * side, -15 * side)
            .Set(B.Chest, 0, 0, -10 * side).Set(B.RightUpperArm, -88, -10 * side, 5).Set(B.RightLowerArm, -3)
            .Set(B.LeftUpperArm, -80, 0, 25).Set(B.LeftLowerArm, -25);
        foreach (var (suffix, side) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            Add(FromKeys("Cover" + suffix, 2f, true, [0f, 1f, 2f], Behind(side), Behind(side).With(K().Set(B.Head, 0, 10 * side)), Behind(side)));
            var fire = FromKeys("CoverFire" + suffix, 0.5f, true, [0f, 0.1f, 0.5f], Lean(side),
                Lean(side).With(K().Set(B.RightUpperArm, -100, -10 * side, 5)), Lean(side));
            // Comes once per pass, halfway to the recoil key at 0.1 s, so a held fire state
            // repeats it every 0.5 s.
            fire.Event(0.05f, "FireCycle");
            Add(fire);
        }
        var low = crouchBase.With(K().Set(B.RightUpperArm, -30, 0, 20).Set(B.RightLowerArm, -100));
        // A half-risen stance for shooting over low cover: the body is lowered by 0.18 against
        // 0.42 in the crouch.
        var lowUp = Stand().Set(B.LeftUpperLeg, -40).Set(B.RightUpperLeg, -40).Set(B.LeftLowerLeg, 50).Set(B.RightLowerLeg, 50)
            .Set(B.RightUpperArm, -88, 0, 5).Set(B.RightLowerArm, -3).Set(B.LeftUpperArm, -80, 0, 25).Set(B.LeftLowerArm, -25).Lower(-0.18f);
        Add(FromKeys("CoverLow", 2f, true, [0f, 1f, 2f], low, low.With(K().Set(B.Head, 10)), low));
        var lowFire = FromKeys("CoverFireLow", 0.5f, true, [0f, 0.1f, 0.5f], lowUp, lowUp.With(K().Set(B.RightUpperArm, -100, 0, 5)), lowUp);
        lowFire.Event(0.05f, "FireCycle");
        Add(lowFire);
        // Puts the arms, chest and head of the standing reload over the crouched legs, and starts
        // and ends on the first pose of CoverLow.
        var coverReload = FromKeys("CoverReload", 1.5f, false, [0f, 0.5f, 1f, 1.5f], low, low.With(reloadMid), low.With(reloadMid), low);
        coverReload.Event(1.45f, "ReloadComplete");
        Add(coverReload);

        // ---- people of the street ----
        var seated = K().Set(B.LeftUpperLeg, -90).Set(B.RightUpperLeg, -90).Set(B.LeftLowerLeg, 90).Set(B.RightLowerLeg, 90)
            .Set(B.LeftUpperArm, -20, 0, -8).Set(B.RightUpperArm, -20, 0, 8).Set(B.LeftLowerArm, -50).Set(B.RightLowerArm, -50).Lower(-0.45f);
        Add(FromKeys("Sit", 3f, true, [0f, 1.5f, 3f], seated, seated.With(K().Set(B.Head, 5, 10)), seated));
        // The gestures alternate right, left, right, and the clip starts and ends standing so that
        // it loops.
        Add(FromKeys("Talk", 2.4f, true, [0f, 0.6f, 1.2f, 1.8f, 2.4f],
            Stand(), Stand().Set(B.RightUpperArm, -35, 0, 15).Set(B.RightLowerArm, -70).Set(B.Head, 8),
            Stand().Set(B.LeftUpperArm, -30, 0, -15).Set(B.LeftLowerArm, -60).Set(B.Head, -3, 10),
            Stand().Set(B.RightUpperArm, -45, 0, 20).Set(B.RightLowerArm, -80).Set(B.Head, 6, -8), Stand()));
        var cower = Stand().Set(B.Spine, 30).Set(B.Head, 30).Set(B.LeftUpperArm, -120, 0, -20).Set(B.RightUpperArm, -120, 0, 20)
            .Set(B.LeftLowerArm, -130).Set(B.RightLowerArm, -130).Set(B.LeftUpperLeg, -30).Set(B.RightUpperLeg, -30)
            .Set(B.LeftLowerLeg, 50).Set(B.RightLowerLeg, 50).Lower(-0.15f);
        // The spine moves only from 30 to 34 and back within 0.8 s, which reads as trembling.
        Add(FromKeys("Fear", 0.8f, true, [0f, 0.4f, 0.8f], cower, cower.With(K().Set(B.Spine, 34)), cower));
        // Swings the upper arms out sideways to 150, where Stand has 8, so the hands end up
        // overhead.
        var handsUp = Stand().Set(B.LeftUpperArm, -10, 0, -150).Set(B.RightUpperArm, -10, 0, 150)
            .Set(B.LeftLowerArm, -30).Set(B.RightLowerArm, -30).Set(B.Head, 10);
        Add(FromKeys("Scared", 1f, true, [0f, 0.5f, 1f], handsUp, handsUp.With(K().Set(B.Head, 5, 10)), handsUp));
        // Starts from the seated pose, then reaches the arms forwards and opens the knees from 90
        // to 60.
        var driving = seated.With(K().Set(B.LeftUpperArm, -70, 0, -10).Set(B.RightUpperArm, -70, 0, 10)
            .Set(B.LeftLowerArm, -30).Set(B.RightLowerArm, -30).Set(B.LeftUpperLeg, -80).Set(B.RightUpperLeg, -80).Set(B.LeftLowerLeg, 60).Set(B.RightLowerLeg, 60));
        Add(FromKeys("InCar", 2f, true, [0f, 1f, 2f], driving, driving.With(K().Set(B.Head, 0, 8)), driving));
        // The same half-way pose serves getting in and getting out, with the left leg lifted in
        // both.
        var step = Stand().Set(B.LeftUpperLeg, -50, 0, -20).Set(B.LeftLowerLeg, 60).Set(B.Spine, 20).Set(B.LeftUpperArm, -60, 0, -20);
        var getIn = FromKeys("GetInCar", 1.2f, false, [0f, 0.5f, 1.2f], Stand(), step, driving);
        // Moves 0.5 sideways along negative x; GetOutCar moves the same distance back, so a change
        // here needs its match there.
        getIn.Root([0f, 1.2f], [Vector3.Zero, new Vector3(-0.5f, 0f, 0f)]);
        Add(getIn);
        // Runs from driving back to standing, the reverse of GetInCar, so both clips join InCar on
        // its first pose.
        var getOut = FromKeys("GetOutCar", 1.2f, false, [0f, 0.6f, 1.2f], driving, step, Stand());
        getOut.Root([0f, 1.2f], [Vector3.Zero, new Vector3(0.5f, 0f, 0f)]);
        Add(getOut);
        return d;
    }
}
