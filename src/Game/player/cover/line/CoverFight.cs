using System.Numerics;
using Engine;

namespace Game;

/// <summary>What the line fight and the tutorial's scripted copy of it do alike: walking the player to a cover
/// point, judging his arrival, picking the enemy under a tap, and a line enemy's death.</summary>
public static class CoverFight
{
    public static void SendTo(ImprovedAICharacterControl? driver, CoverPoint point)
    {
        if (driver.IsAlive()) driver!.SetTarget(point.Transform.Position);
    }

    /// <summary>True (and the driver stopped) once the player stands at the point. Off the navigation mesh the
    /// driver walks straight at the point and leaves the arrival to whoever sent it.</summary>
    public static bool Arrived(ImprovedAICharacterControl? driver, CoverPoint? point, Transform? player)
    {
        if (!driver.IsAlive() || !point.IsAlive() || !player.IsAlive()) return false;
        var agent = driver!.Agent;
        if (agent is not null && (agent.HasPath || agent.PathPending)) return false;
        var d = point!.Transform.Position - player!.Position;
        d.Y = 0f;
        if (d.LengthSquared() > driver.StoppingDistance * driver.StoppingDistance) return false;
        driver.Stop();
        return true;
    }

    /// <summary>The nearest living enemy under the screen point, or null.</summary>
    public static T? EnemyUnder<T>(Camera camera, Vector2 screen, float rayLength, string enemyTag, Func<T, bool> isDead) where T : Behaviour
    {
        var ray = camera.ScreenPointToRay(screen);
        T? best = null;
        float nearest = float.PositiveInfinity;
        foreach (var hit in Physics.RaycastAll(ray, rayLength, Physics.AllLayers))
        {
            if (hit.Collider is not { } c || hit.Distance >= nearest || !c.SceneObject.CompareTag(enemyTag)) continue;
            var enemy = c.SceneObject.GetComponentInParent<T>();
            if (!enemy.IsAlive() || isDead(enemy)) continue;
            best = enemy;
            nearest = hit.Distance;
        }
        return best;
    }

    /// <summary>The fight takes the controls: its pad on and shooting, the joystick, the look pad and the
    /// tutorial's arrow off.</summary>
    public static void TakeControls(CoverControlTouchPad? pad, Action<bool> shoot, TargeterController? targeter, Camera? camera, SceneObject? joystick, SceneObject? lookPad)
    {
        if (pad.IsAlive())
        {
            pad!.SceneObject.SetActive(true);
            pad.Shoot = shoot;
            pad.ModeRunning = true;
        }
        if (targeter.IsAlive()) targeter!.combatCam = camera;
        if (joystick.IsAlive()) joystick!.SetActive(false);
        if (lookPad.IsAlive()) lookPad!.SetActive(false);
        var tutorial = TutorialMissionController.Instance;
        if (tutorial.IsAlive()) tutorial!.ActiveArrow(false);
    }

    public static void ReleasePad(CoverControlTouchPad? pad)
    {
        if (!pad.IsAlive()) return;
        pad!.ModeRunning = false;
        pad.Shoot = null;
        pad.SceneObject.SetActive(false);
    }

    /// <summary>The fight's camera is the main camera again.</summary>
    public static void RestoreCamera(Camera? camera)
    {
        if (!camera.IsAlive()) return;
        camera!.Enabled = true;
        camera.SceneObject.Tag = "MainCamera";
    }

    /// <summary>The fight hands the controls back: the joystick and look pad on, the player's own walking again.</summary>
    public static void HandBackControls(SceneObject? joystick, SceneObject? lookPad, ImprovedAICharacterControl? driver, Action reached)
    {
        if (joystick.IsAlive()) joystick!.SetActive(true);
        if (lookPad.IsAlive()) lookPad!.SetActive(true);
        if (driver.IsAlive()) driver!.WasReachedTarget -= reached;
        if (PlCtrl.I.IsAlive()) PlCtrl.I!.SetUserControl();
    }

    private static readonly int coverR = Animator.StringToHash("CoverR"), coverL = Animator.StringToHash("CoverL");

    /// <summary>
    /// A line enemy's fall: off the live enemies' layer, his target mark switched off, his death pose; he bleeds a
    /// second later (<paramref name="enemy"/>'s own Bleed).
    /// </summary>
    public static void Die(Behaviour enemy, SceneObject? targetMarker, Animator? anim)
    {
        SetLayerDeep(enemy.Transform, GunfireScrN.DeadLineEnemyLayer);
        if (targetMarker.IsAlive()) targetMarker!.SetActive(false);
        enemy.Invoke("Bleed", 1f);
        Fall(anim);
    }

    /// <summary>A line enemy's shot as it leans out: from its left or right side by the cover it leans from.</summary>
    public static void FireCycle(GunfireScrN weapon, Animator? anim)
    {
        int side = anim.IsAlive() && anim!.GetBool(coverL) ? 1 : anim.IsAlive() && anim!.GetBool(coverR) ? 2 : 0;
        weapon.FireShot(side, true);
    }

    public static void SetLayerDeep(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var c in t.Children) SetLayerDeep(c, layer);
    }

    public static void Fall(Animator? anim)
    {
        if (!anim.IsAlive()) return;
        anim!.SetTrigger(AnimatorHashes.t_FallGround);
        anim.SetBool(AnimatorHashes.b_Crouch, false);
    }

    /// <summary>A pooled blood decal under a dead enemy.</summary>
    public static void Bleed(Transform at)
    {
        var pool = BullHitCtrlPool.I;
        var blood = pool.IsAlive() ? pool!.GetBloodObjectFromPool() : null;
        if (!blood.IsAlive()) return;
        blood!.Transform.Position = at.Position + at.Up * 0.01f;
        blood.SetActive(true);
        var ps = blood.GetComponent<ParticleSystem>();
        if (ps.IsAlive()) { ps!.Stop(); ps.Play(); }
    }
}
