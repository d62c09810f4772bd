/*
 * Turns the kind of the player's cover spot and the state of the shoot button into animator flags
 * and a crouch. CoverSysReworkedN calls NoCover when a swipe starts a walk, SetCoverType on
 * arrival and SetNormalState when the battle ends. In between, shooting and reloading touch only
 * the fire flag, the crouch and the weapon number, and return to the pose that currentCoverType
 * remembers.
 */
using Engine;

namespace Game;

/// <summary>
/// The player's animator side in the hallway fight: the cover pose by the spot's kind, leaning out to shoot while the
/// shoot button is held, crouching behind a low spot. "WeaponID" is always the current gun slot less two.
/// </summary>
public sealed class HWMainCharCtrl : CheatKostilForAnimatorLoop
{
    public WeapScrN? playerWeapon;
    public Animator? playerAnim;
    public ThirdPersonCharacter? playerTPCharControl;
    public bool isShooting;
    public bool isCrouch;
    public CoverType currentCoverType;

    public event Action? OnStartShootingAnimation;
    public event Action? OnEndShootingAnimation;

    protected override void Start() => Take();

    private void Take()
    {
        var me = GetComponent<CharAbout>();
        if (!me.IsAlive()) return;
        // The references are copied only after CharAbout has run its own Init, whichever component
        // starts first.
        if (!me!.isInit) me.Init();
        playerWeapon = me.WeaponControl;
        playerAnim = me.Anim;
        playerTPCharControl = me.MoveControl;
    }

    private bool Ready()
    {
        // Looks the character up again while the animator is missing, so a call that comes before
        // Start still works.
        if (!playerAnim.IsAlive()) Take();
        return playerAnim.IsAlive();
    }

    private void WeaponId()
    {
        if (!Ready()) return;
        // Slot 3 gives 1; with no weapon controller the slot counts as 0 and the animator gets -2.
        int slot = playerWeapon.IsAlive() ? (int)playerWeapon!.CurrentTypeWeapon : 0;
        playerAnim!.SetFloat(AnimatorHashes.f_WeaponChoose, slot - 2);
    }

    private void Crouch(bool state)
    {
        isCrouch = state;
        // The movement control owns the crouch when there is one; the animator flag is written
        // directly only without it.
        if (playerTPCharControl.IsAlive()) playerTPCharControl!.IsCrouch = state;
        else if (Ready()) playerAnim!.SetBool(AnimatorHashes.b_Crouch, state);
    }

    private void Flags(bool left, bool right, bool centre)
    {
        if (!Ready()) return;
        playerAnim!.SetBool(AnimatorHashes.b_CoverL, left);
        playerAnim.SetBool(AnimatorHashes.b_CoverR, right);
        playerAnim.SetBool(AnimatorHashes.b_Center, centre);
    }

    public void SetCoverType(CoverType type)
    {
        currentCoverType = type;
        posBeforePop = Transform.Position;
        switch (type)
        {
            case CoverType.TALL_L: SetCoverLeft(); break;
            case CoverType.TALL_R: SetCoverRight(); break;
            // StopShooting comes first because it restores the crouch of the remembered kind;
            // NoCover then clears the side flags and stands him up.
            case CoverType.TALL_B: StopShooting(); NoCover(); break;
            case CoverType.LOW:
                // Only the centre flag is raised here: the NoCover that began a swipe's walk has
                // already cleared both side flags.
                if (Ready()) playerAnim!.SetBool(AnimatorHashes.b_Center, true);
                Crouch(true);
                break;
        }
    }

    public void SetCoverLeft()
    {
        WeaponId();
        Flags(true, false, false);
        Crouch(false);
    }

    public void SetCoverRight()
    {
        WeaponId();
        Flags(false, true, false);
        Crouch(false);
    }

    public void NoCover()
    {
        WeaponId();
        Flags(false, false, false);
        Crouch(false);
    }

    private void ShootingAnimation(bool shoot)
    {
        // He must stand to fire over a low spot, and ducks again once the shooting ends.
        if (shoot) Crouch(false);
        else Crouch(currentCoverType == CoverType.LOW);
        WeaponId();
        if (Ready()) playerAnim!.SetBool(AnimatorHashes.b_Fire, shoot);
    }

    /// <summary>From the weapon controller in the hallway: true while the shoot button is held.</summary>
    public void Shooooooting(bool state)
    {
        if (state) ShootingAnimation(true);
        else StopShooting();
    }

    public void StartShooting() => ShootingAnimation(true);

    public void StopShooting()
    {
        ShootingAnimation(false);
        OnEndShootingAnimation?.Invoke();
    }

    public void SetNormalState()
    {
        // This order matters: after a low spot StopShooting crouches him again, and only the
        // NoCover that follows leaves him standing.
        StopShooting();
        NoCover();
    }

    public void StartReload()
    {
        if (isShooting) ShootingAnimation(false);
        ReloadAnimation(true);
    }

    public void ReloadAnimation(bool _) => Crouch(currentCoverType == CoverType.LOW);

    [MessageReceiver]
    public void ReloadComplete() => Crouch(currentCoverType == CoverType.LOW);

    public void GunChanged() => WeaponId();

    // Never raised: kept for the scene data that listens to it.
    private void RaiseStart() => OnStartShootingAnimation?.Invoke();
}
