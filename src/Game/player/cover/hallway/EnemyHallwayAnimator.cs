using Engine;

namespace Game;

/// <summary>A hallway enemy's animator side: leaning out to fire, back behind its cover by the cover's kind, reloading, dying.</summary>
public sealed class EnemyHallwayAnimator : Behaviour
{
    public Animator? anim;

    protected override void Awake() => anim = GetComponent<Animator>();

    private bool Ready()
    {
        if (!anim.IsAlive()) anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        return anim.IsAlive();
    }

    public bool PopOut()
    {
        if (!Ready()) return false;
        anim!.SetBool(AnimatorHashes.b_Fire, true);
        return true;
    }

    /// <summary>Back behind the cover; always false, so the caller's "leaning out" reads false after it.</summary>
    public bool PopBack(CoverType type)
    {
        if (!Ready()) return false;
        anim!.SetBool(AnimatorHashes.b_Fire, false);
        switch (type)
        {
            case CoverType.LOW: anim.SetBool(AnimatorHashes.b_Crouch, true); break;
            case CoverType.TALL_R: anim.SetBool(AnimatorHashes.b_CoverR, true); break;
            case CoverType.TALL_L: anim.SetBool(AnimatorHashes.b_CoverL, true); break;
        }
        return false;
    }

    public void ReloadAnimation(bool state)
    {
        if (Ready()) anim!.SetBool(AnimatorHashes.b_Reload, state);
    }

    public void DeathAnimation()
    {
        if (!Ready()) return;
        anim!.SetTrigger(AnimatorHashes.t_FallGround);
        anim.SetBool(AnimatorHashes.b_Crouch, false);
    }

    /// <summary>The side a shot leaves from: 1 left, 2 right, 0 the centre.</summary>
    public int ReturnShootingMode()
    {
        if (!Ready()) return 0;
        if (anim!.GetBool(AnimatorHashes.b_CoverL)) return 1;
        return anim.GetBool(AnimatorHashes.b_CoverR) ? 2 : 0;
    }
}
