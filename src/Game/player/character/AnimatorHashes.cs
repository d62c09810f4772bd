/*
 * Turns animator parameter names into integer ids once, when the class is initialised, so that
 * callers such as HealScr pass an id instead of a string. Each string must match the name in the
 * animator controller exactly, including case, and the compiler cannot check this.
 */
using Engine;

namespace Game;

/// <summary>Parameter ids of the humanoid animators, computed once.</summary>
public static class AnimatorHashes
{
    public static readonly int f_Forward = Animator.StringToHash("Forward");
    public static readonly int b_Crouch = Animator.StringToHash("Crouch");
    public static readonly int b_OnGround = Animator.StringToHash("OnGround");
    public static readonly int f_JumpLeg = Animator.StringToHash("JumpLeg");
    public static readonly int b_KickHand = Animator.StringToHash("KickHand");
    public static readonly int t_FallGround = Animator.StringToHash("FallGround");
    public static readonly int t_GetUp = Animator.StringToHash("GetUp");
    public static readonly int b_Jump = Animator.StringToHash("Jump");
    public static readonly int b_MachineGunMode = Animator.StringToHash("MachineGunMode");
    /// <summary>
    /// The parameter's name is longer than the field's, so search the controllers for the string
    /// and not for the field name.
    /// </summary>
    public static readonly int f_ChooseGun = Animator.StringToHash("ChooseGunNumber");
    public static readonly int i_FallBack = Animator.StringToHash("FallBack");
    public static readonly int t_Reload = Animator.StringToHash("Reload_gun");
    public static readonly int t_ChangeGun = Animator.StringToHash("ChangeGun");
    public static readonly int i_CurrentGun = Animator.StringToHash("CurrentGun");
    /// <summary>
    /// HealScr.TakeDamage sets this as a trigger when a living humanoid not tagged Player loses
    /// points to a hit.
    /// </summary>
    public static readonly int t_ReceivePunch = Animator.StringToHash("ReceivePunch");
    public static readonly int f_Walking = Animator.StringToHash("Walking");
    public static readonly int b_Strafing = Animator.StringToHash("Strafing");
    public static readonly int f_Talking = Animator.StringToHash("Talking");
    public static readonly int b_CoverR = Animator.StringToHash("CoverR");
    public static readonly int b_CoverL = Animator.StringToHash("CoverL");
    public static readonly int b_Center = Animator.StringToHash("Center");
    /// <summary>
    /// A different parameter from Reload_gun above; the lower-case first letter is part of the
    /// name.
    /// </summary>
    public static readonly int b_Reload = Animator.StringToHash("reload");
    public static readonly int b_Fire = Animator.StringToHash("fire");
    public static readonly int f_WeaponChoose = Animator.StringToHash("WeaponID");
}
