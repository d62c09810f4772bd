/*
 * Keeps five targets, one for the gaze and one for each hand and elbow, and turns them into
 * animator IK goals and hints. Callers fill a target through the Move and SetLook methods, Update
 * then advances the current weights, and OnAnimatorIK writes weights and positions to the
 * animator. The hands are advanced before the elbows because an elbow takes its share from its
 * hand's progress. Disabling the component returns the current weights to zero, so the next use
 * ramps up afresh.
 */
using Engine;

namespace Game;

/// <summary>
/// Lays a humanoid's head and arms onto scene objects in the animator's IK pass. Hand weights
/// grow at a set speed and report arrival; elbow hints grow with their hand.
/// </summary>
public sealed class IKCtrlN : Behaviour, IAnimatorIKReceiver
{
    /// <summary>
    /// One target and its weights. For hands and elbows step is the position weight in force and
    /// wPos the weight it climbs to; wRot is not ramped.
    /// </summary>
    public class ForBone
    {
        public Transform? forPos;
        public Transform? forRot;
        public float wPos;
        public float wRot;
        /// <summary>
        /// Weight gained per second, not a distance. Zero or less means the full weight is taken at
        /// the next Update.
        /// </summary>
        public float spdPos;
        public float step;
        public bool useObj;
    }

    public sealed class ForGoalBone : ForBone { public AvatarIKGoal Goal; }
    public sealed class ForHintBone : ForBone { public AvatarIKHint Hint; }

    /// <summary>The player's IK, set by whoever builds the player (not simply the last one created).</summary>
    public static IKCtrlN? I { get => WorldSingleton<IKCtrlN>.Value; set => WorldSingleton<IKCtrlN>.Value = value; }

    public Animator? animator;
    public ForBone objForLook = new();
    public ForGoalBone objForRightHand = new() { Goal = AvatarIKGoal.RightHand };
    public ForGoalBone objForLeftHand = new() { Goal = AvatarIKGoal.LeftHand };
    public ForHintBone objForRightElbow = new() { Hint = AvatarIKHint.RightElbow };
    public ForHintBone objForLeftElbow = new() { Hint = AvatarIKHint.LeftElbow };
    /// <summary>
    /// Latches that let an arrival be reported once per move: Grow keeps returning true while the
    /// hand stays full.
    /// </summary>
    public bool isEventEndMoveRightHand, isEventEndMoveLeftHand;

    public event Action? EndMoveRightHand;
    public event Action? EndMoveLeftHand;

    public void MakePlayerIK() => I = this;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (animator.IsAlive()) animator.RefreshReceivers();
        // Starts switched off; a Move or SetLook call with state true, or a direct write to
        // Enabled, turns it on.
        Enabled = false;
    }

    private void SetState(bool state)
    {
        if (Enabled != state) Enabled = state;
    }

    /// <summary>
    /// Retargets a bone and restarts its ramp: step drops to zero, so even a hand that was already
    /// full climbs again. The weights are held to 0..1, and the bone is switched on whatever it was
    /// before.
    /// </summary>
    private static void Fill(ForBone b, Transform? pos, Transform? rot, float wP, float wR, float speed)
    {
        b.forPos = pos;
        b.forRot = rot;
        b.wPos = MathX.Clamp01(wP);
        b.wRot = MathX.Clamp01(wR);
        b.spdPos = speed;
        b.step = 0f;
        b.useObj = true;
    }

    public void MoveRightHandToNewObject(Transform? pos, Transform? rot, float wP, float wR, float speedPosition, bool state)
    {
        Fill(objForRightHand, pos, rot, wP, wR, speedPosition);
        objForRightHand.Goal = AvatarIKGoal.RightHand;
        // Rearms the latch so that this new move can report its own arrival.
        isEventEndMoveRightHand = false;
        SetState(state);
    }
    /// <summary>
    /// The speed of -1 sends Grow into its instant branch: full weight at the next Update and no
    /// EndMoveRightHand event. Callers that wait for the event must use an overload with a positive
    /// speed.
    /// </summary>
    public void MoveRightHandToNewObject(Transform? pos, Transform? rot, float wP, float wR, bool state) => MoveRightHandToNewObject(pos, rot, wP, wR, -1f, state);
    public void MoveRightHandToNewObject(Transform? pos, Transform? rot, bool state) => MoveRightHandToNewObject(pos, rot, 1f, 1f, -1f, state);
    public void MoveRightHandToNewObject(Transform? pos, Transform? rot, float speedPosition, bool state) => MoveRightHandToNewObject(pos, rot, 1f, 1f, speedPosition, state);

    public void MoveLeftHandToNewObject(Transform? pos, Transform? rot, float wP, float wR, float speedPosition, bool state)
    {
        Fill(objForLeftHand, pos, rot, wP, wR, speedPosition);
        objForLeftHand.Goal = AvatarIKGoal.LeftHand;
        isEventEndMoveLeftHand = false;
        SetState(state);
    }
    public void MoveLeftHandToNewObject(Transform? pos, Transform? rot, float wP, float wR, bool state) => MoveLeftHandToNewObject(pos, rot, wP, wR, -1f, state);
    public void MoveLeftHandToNewObject(Transform? pos, Transform? rot, bool state) => MoveLeftHandToNewObject(pos, rot, 1f, 1f, -1f, state);
    public void MoveLeftHandToNewObject(Transform? pos, Transform? rot, float speedPosition, bool state) => MoveLeftHandToNewObject(pos, rot, 1f, 1f, speedPosition, state);

    /// <summary>
    /// Elbows have no arrival event. The speed given here counts only while the hand on the same
    /// side is off or has no position target; otherwise Follow ties the elbow to the hand.
    /// </summary>
    public void MoveRightElbowToNewObject(Transform? pos, Transform? rot, float wP, float wR, float speedPosition, bool state)
    {
        Fill(objForRightElbow, pos, rot, wP, wR, speedPosition);
        objForRightElbow.Hint = AvatarIKHint.RightElbow;
        SetState(state);
    }
    public void MoveRightElbowToNewObject(Transform? pos, Transform? rot, float wP, float wR, bool state) => MoveRightElbowToNewObject(pos, rot, wP, wR, -1f, state);
    public void MoveRightElbowToNewObject(Transform? pos, Transform? rot, bool state) => MoveRightElbowToNewObject(pos, rot, 1f, 1f, -1f, state);
    public void MoveRightElbowToNewObject(Transform? pos, Transform? rot, float speedPosition, bool state) => MoveRightElbowToNewObject(pos, rot, 1f, 1f, speedPosition, state);

    public void MoveLeftElbowToNewObject(Transform? pos, Transform? rot, float wP, float wR, float speedPosition, bool state)
    {
        Fill(objForLeftElbow, pos, rot, wP, wR, speedPosition);
        objForLeftElbow.Hint = AvatarIKHint.LeftElbow;
        SetState(state);
    }
    public void MoveLeftElbowToNewObject(Transform? pos, Transform? rot, float wP, float wR, bool state) => MoveLeftElbowToNewObject(pos, rot, wP, wR, -1f, state);
    public void MoveLeftElbowToNewObject(Transform? pos, Transform? rot, bool state) => MoveLeftElbowToNewObject(pos, rot, 1f, 1f, -1f, state);
    public void MoveLeftElbowToNewObject(Transform? pos, Transform? rot, float speedPosition, bool state) => MoveLeftElbowToNewObject(pos, rot, 1f, 1f, speedPosition, state);

    public void SetLookAtToNewObject(Transform? pos, float wP, float speedPosition, bool state)
    {
        // The gaze has no rotation target, and OnAnimatorIK applies its wPos whole instead of
        // ramping it.
        Fill(objForLook, pos, null, wP, 0f, speedPosition);
        SetState(state);
    }

    /// <summary>
    /// These switches change only the flag; target, weights and progress stay, so switching a bone
    /// back on needs no new Move call.
    /// </summary>
    public void LookToObject(bool state) => objForLook.useObj = state;
    public void OnMoveRightHandToObject(bool state) => objForRightHand.useObj = state;
    public void OnMoveLeftHandToObject(bool state) => objForLeftHand.useObj = state;
    public void OnMoveRightElbowToObject(bool state) => objForRightElbow.useObj = state;
    public void OnMoveLeftElbowToObject(bool state) => objForLeftElbow.useObj = state;

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        if (Grow(objForRightHand, dt) && !isEventEndMoveRightHand)
        {
            // The latch is set before the event, so a handler that starts another move clears it
            // again and that move is reported too.
            isEventEndMoveRightHand = true;
            EndMoveRightHand?.Invoke();
        }
        if (Grow(objForLeftHand, dt) && !isEventEndMoveLeftHand)
        {
            isEventEndMoveLeftHand = true;
            EndMoveLeftHand?.Invoke();
        }
        // Must come after both Grow calls, so that the elbows read this frame's hand weights.
        Follow(objForRightElbow, objForRightHand, dt);
        Follow(objForLeftElbow, objForLeftHand, dt);
    }

    /// <summary>Grows a hand's weight; true in a frame that finds it already full (an arrival to report).</summary>
    private static bool Grow(ForBone b, float dt)
    {
        // An instant hand never counts as arriving, so it raises no event.
        if (b.spdPos <= 0f) { b.step = b.wPos; return false; }
        // With wPos 1, speed 2 and frames of 0.25 s, step goes 0.5, then 1, and the third call
        // returns true. The report therefore comes one frame after the weight fills.
        if (b.step < b.wPos) { b.step += b.spdPos * dt; return false; }
        b.step = b.wPos;
        return true;
    }

    // an elbow reaches its full weight together with its hand; a lone elbow grows at its own speed
    private static void Follow(ForBone elbow, ForBone hand, float dt)
    {
        // The hand leads only while it is in use and has a position target. With the hand at 0.5
        // of 1 and an elbow wPos of 0.8, the elbow gets 0.4.
        if (hand.useObj && hand.forPos != null)
        {
            // A hand with zero target weight counts as complete, which avoids dividing by zero.
            // The clamp is needed because step can pass wPos for a frame before Grow trims it.
            float f = hand.wPos > 0f ? MathX.Clamp01(hand.step / hand.wPos) : 1f;
            elbow.step = elbow.wPos * f;
        }
        else if (elbow.spdPos <= 0f) elbow.step = elbow.wPos;
        else elbow.step = MathF.Min(elbow.wPos, elbow.step + elbow.spdPos * dt);
    }

    public void OnAnimatorIK(int layerIndex)
    {
        var a = animator;
        if (a is null) return;
        if (objForLook.useObj && objForLook.forPos != null)
        {
            a.SetLookAtWeight(objForLook.wPos);
            a.SetLookAtPosition(objForLook.forPos.Position);
        }
        ApplyHand(a, objForRightHand);
        ApplyHand(a, objForLeftHand);
        ApplyHint(a, objForRightElbow);
        ApplyHint(a, objForLeftElbow);
    }

    private static void ApplyHand(Animator a, ForGoalBone b)
    {
        // A bone that is switched off is not written at all; no zero weight is sent for it.
        if (!b.useObj) return;
        if (b.forPos != null)
        {
            a.SetIKPositionWeight(b.Goal, b.step);
            a.SetIKPosition(b.Goal, b.forPos.Position);
        }
        if (b.forRot != null)
        {
            // Rotation takes its full weight from the first pass, while the position above follows
            // the growing step. Either target may be null without affecting the other.
            a.SetIKRotationWeight(b.Goal, b.wRot);
            a.SetIKRotation(b.Goal, b.forRot.Rotation);
        }
    }

    private static void ApplyHint(Animator a, ForHintBone b)
    {
        // A hint is a position only, so an elbow's forRot and wRot are not applied here.
        if (!b.useObj || b.forPos == null) return;
        a.SetIKHintPositionWeight(b.Hint, b.step);
        a.SetIKHintPosition(b.Hint, b.forPos.Position);
    }

    protected override void OnDisable()
    {
        // With the latches cleared and the steps at zero, enabling again ramps from the start and
        // can report arrival again.
        isEventEndMoveRightHand = false;
        isEventEndMoveLeftHand = false;
        objForRightHand.useObj = false;
        objForLook.useObj = false;
        objForLook.step = objForRightHand.step = objForLeftHand.step = objForRightElbow.step = objForLeftElbow.step = 0f;
    }
}
