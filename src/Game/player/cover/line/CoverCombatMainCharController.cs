/*
 * Drives the player's fight poses through animator bools and keeps no copy of them, so IsShooting
 * and IsReloading read back what was last set there. StartShooting and StartReload do not touch
 * the ammunition; the clips' events call FireCycle and ReloadComplete, which act on the gun. A hit
 * takes a separate path: OnPlayerDamage raises the alpha of screenBlood, and ScreenBloodFade
 * reschedules itself until the image is clear.
 */
using Engine;

namespace Game;

/// <summary>
/// The player's side of the line fight: the animator's cover poses, firing and reloading (the shots and the refill
/// come from the clips' events), and the red flash of a hit.
/// </summary>
public sealed class CoverCombatMainCharController : CheatKostilForAnimatorLoop
{
    public const float FlashAlpha = 0.7f, FlashStep = 0.1f, FadeStep = 0.01f, FadeSeconds = 0.1f;
    /// <summary>
    /// The strings have to match the animator's parameter names exactly, case included.
    /// </summary>
    private static readonly int fire = Animator.StringToHash("fire"), coverR = Animator.StringToHash("CoverR"),
        coverL = Animator.StringToHash("CoverL"), reload = Animator.StringToHash("reload");

    public Animator? playerAnim;
    public ThirdPersonCharacter? playerTPCharControl;
    public Transform? targetPos;
    public GunfireScrN? gun;
    public Image? screenBlood;
    public AudioClip? Reload;

    private HealScr? health;

    protected override void Start()
    {
        playerAnim = GetComponent<Animator>();
        playerTPCharControl = GetComponent<ThirdPersonCharacter>();
        health = GetComponent<HealScr>();
        if (health.IsAlive()) health!.OnDeath += Death;
    }

    protected override void OnDestroy()
    {
        if (health.IsAlive()) health!.OnDeath -= Death;
    }

    private void Death(SceneObject _)
    {
        if (playerAnim.IsAlive()) playerAnim!.SetTrigger(AnimatorHashes.t_FallGround);
    }

    /// <summary>
    /// Without a live animator the write is dropped and Get answers false, so callers need no check
    /// of their own.
    /// </summary>
    private void Set(int id, bool on)
    {
        if (playerAnim.IsAlive()) playerAnim!.SetBool(id, on);
    }

    private bool Get(int id) => playerAnim.IsAlive() && playerAnim!.GetBool(id);

    public void StartShooting() => Set(fire, true);
    public void StopShooting() => Set(fire, false);
    public void SetCoverLeft() => Set(coverL, true);
    public void SetCoverRight() => Set(coverR, true);

    public void NoCover()
    {
        Set(coverR, false);
        Set(coverL, false);
        StopCrouching();
    }

    public void SetNormalState()
    {
        StopShooting();
        NoCover();
    }

    public void StartCrouching()
    {
        if (playerTPCharControl.IsAlive()) playerTPCharControl!.IsCrouch = true;
    }

    public void StopCrouching()
    {
        if (playerTPCharControl.IsAlive()) playerTPCharControl!.IsCrouch = false;
    }

    public bool IsShooting() => Get(fire);

    /// <summary>Animation event of the shooting clips: the side follows the cover pose.</summary>
    [MessageReceiver]
    public void FireCycle()
    {
        if (!gun.IsAlive()) return;
        // Left is tested first and wins if both cover bools are on: left gives 1, right 2, neither
        // 0.
        int side = Get(coverL) ? 1 : Get(coverR) ? 2 : 0;
        gun!.FireShot(side, true);
    }

    public void StartReload()
    {
        // Firing is switched off before the reload bool goes on; the ammo count stays unchanged
        // until ReloadComplete fills it.
        StopShooting();
        Set(reload, true);
        if (Reload is not null && playerAnim.IsAlive()) AudioController.PlaySoundAtPosition(Reload, playerAnim!.Transform.Position, 1, 1f, -1f);
    }

    /// <summary>Animation event at the end of the reload clip.</summary>
    [MessageReceiver]
    public void ReloadComplete()
    {
        if (gun.IsAlive()) gun!.currentAmmo = gun.clipSize;
        Set(reload, false);
    }

    public bool IsReloading() => Get(reload);

    public void OnPlayerDamage(float amount)
    {
        if (!screenBlood.IsAlive()) return;
        var c = screenBlood!.Color;
        // On a clear screen a hit jumps to 0.7; a second one before any fading adds 0.1, giving
        // 0.8.
        screenBlood.Color = c.WithAlpha(c.A <= 0f ? FlashAlpha : c.A + FlashStep);
        Invoke(nameof(ScreenBloodFade), FadeSeconds);
    }

    public void ScreenBloodFade()
    {
        if (!screenBlood.IsAlive()) return;
        var c = screenBlood!.Color;
        // Each step takes off 0.01 after 0.1 seconds, so a single flash from 0.7 lasts about seven
        // seconds. The last step writes exactly zero, which lets the next hit count as a first
        // flash.
        if (c.A - FadeStep > 0f)
        {
            screenBlood.Color = c.WithAlpha(c.A - FadeStep);
            Invoke(nameof(ScreenBloodFade), FadeSeconds);
        }
        else screenBlood.Color = c.WithAlpha(0f);
    }
}
