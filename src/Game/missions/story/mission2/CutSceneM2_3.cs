/*
 * Plays Tommy's end, from the gunpoint talk to the return of normal city life. MainStart casts the
 * actors and picks the aim point, Script poses them and fades in, Act runs the dialogues and the
 * shots, and End undoes the scene's changes. The Steps counts match the Progress signals: one from
 * Script and from each of Act(0) to Act(4), two from Act(5), where Zed and the player both have to
 * arrive. Timers and fades given no Progress run alongside without holding a step up.
 */
using Engine;

namespace Game;

/// <summary>
/// Story mission 2, cutscene 3: Zed and the player hold Tommy at gunpoint during dialogues (1, 6) and (1, 7); under a
/// black screen three shots are heard and Tommy falls back; after dialogue (1, 8) Zed and the player walk off, and the
/// police, traffic and walkers come back.
/// </summary>
[CutsceneData(Path, Steps = new[] { 1, 1, 1, 1, 1, 1, 2 }, Actors = new[] { "Tommy", "Zed", "Player" }, Moves = new[] { 1, 2, 2 }, CameraMoves = 2)]
public sealed class CutSceneM2_3 : CSbaseNN
{
    public const string Path = CutsceneSteps.Folder + "mission2_3";
    public const int TommyIx = 0, ZedIx = 1, JakeIx = 2;
    // FallBackFrom and GroundedFrom are start offsets into animation states, in seconds, not
    // delays like the others.
    public const float CamDelay = 3.5f, ShotGap = 0.2f, BloodDelay = 0.5f, AfterShots = 1f, FallBackFrom = 4f, GroundedFrom = 0.7f;
    public const float JakeDelay = 1.5f, LastFadeDelay = 3f, LastFadeSeconds = 2f;

    public AnimatorController? csAnim, tommyAnim;
    public Transform? aimTarget;
    public AudioClip? shotAudio;
    public Transform? shadows, shJ;
    public SceneObject? BloodTommy;
    public CharAbout? Tommy, Z, Jake;
    /// <summary>Where each shot was heard, in order; the tests read it.</summary>
    public readonly List<(float Time, System.Numerics.Vector3 At)> Shots = [];

    public void MainStart(CharAbout? tommy, CharAbout? zed, CharAbout? player)
    {
        var anim = Mission2Cuts.Anim(tommy);
        // Aims at the head bone, or at Tommy's own transform when there is no animator or head;
        // without Tommy the target stays null.
        aimTarget = anim.IsAlive() ? anim!.GetBoneTransform(HumanBone.Head) ?? tommy!.TF : tommy.IsAlive() ? tommy!.TF : null;
        tommyAnim = anim.IsAlive() ? anim!.Controller : null;
        SceneObject.SetActive(true);
        Mission2Cuts.Runner(this, TommyIx, tommy);
        Mission2Cuts.Runner(this, ZedIx, zed);
        Mission2Cuts.Runner(this, JakeIx, player);
        Script();
    }

    // Turns the right-hand and look IK on or off together; switching off also ends the look
    // itself. An actor without IK is passed over.
    private static void Aim(CharAbout? who, Transform? target, bool on)
    {
        if (!who.IsAlive() || !who!.IK.IsAlive()) return;
        who.IK!.MoveRightHandToNewObject(target, target, 1f, 0f, on);
        who.IK.SetLookAtToNewObject(target, 1f, -1f, on);
        if (!on) who.IK.LookToObject(false);
    }

    public override void Script()
    {
        Refresh();
        CutsceneMode(true);
        if (shadows.IsAlive()) shadows!.SceneObject.SetActive(true);
        Mission2Cuts.CameraOn(this, 0.03f);
        Tommy = movements.Count > TommyIx ? movements[TommyIx].runner : null;
        Z = movements.Count > ZedIx ? movements[ZedIx].runner : null;
        Jake = movements.Count > JakeIx ? movements[JakeIx].runner : null;
        Mission2Cuts.On(Tommy, true);
        Mission2Cuts.On(Z, true);
        var fly = cutsceneCam.IsAlive() ? cutsceneCam : FlyingCamImproved.I;
        // Comes after CameraOn, which has just set the usual camera distance: the scene works from
        // distance 0 at its own transform, and End puts the distance back.
        if (fly.IsAlive()) fly!.Relocate(Transform, 0f);
        Mission2Cuts.Cam(this, 0, null);
        Mission2Cuts.Move(this, TommyIx, null);
        var tAnim = Mission2Cuts.Anim(Tommy);
        if (tAnim.IsAlive())
        {
            // The animator is off while its controller is swapped. Tommy's own controller is saved
            // first, for step 2 to restore, and "Scared" is set last so that it lands on the
            // controller now in place.
            tAnim!.Enabled = false;
            tommyAnim = tAnim.Controller;
            if (csAnim is not null) tAnim.Controller = csAnim;
            tAnim.Enabled = true;
            tAnim.SetBool("Scared", true);
        }
        Mission2Cuts.Move(this, ZedIx, null);
        var zAnim = Mission2Cuts.Anim(Z);
        if (zAnim.IsAlive()) zAnim!.PlayInFixedTime("Grounded", -1, GroundedFrom);
        Aim(Z, aimTarget, true);
        if (Z.IsAlive() && Z!.WeaponControl.IsAlive())
        {
            Z.WeaponControl!.ChooseWeapon(WeaponsSubTypes.PISTOLS);
            Z.WeaponControl.OnReload();
        }
        Mission2Cuts.Move(this, JakeIx, null);
        // Hangs shJ under the player, keeping its local offset; End has to take it back, or it
        // would stay on him after the scene.
        if (shJ.IsAlive() && Jake.IsAlive()) shJ!.SetParent(Jake!.TF, false);
        Aim(Jake, aimTarget, true);
        Mission2Cuts.PlayerTakes(WeaponsSubTypes.PISTOLS);
        if (Jake.IsAlive() && Jake!.WeaponControl.IsAlive()) Jake.WeaponControl!.OnReload();
        Fade(false, 0.5f, Progress);
    }

    // With no fader the callback runs at once, so a missing screen can't stall a step. A fade
    // without a callback is not forced, even when another is running.
    private static void Fade(bool black, float seconds, Action? then)
    {
        var fader = BlackColScr.Instance;
        if (!fader.IsAlive())
        {
            then?.Invoke();
            return;
        }
        // A fade that signals must not be lost to one still running: the step waiting for it would never end.
        bool force = then is not null && fader!.Busy;
        if (black) fader!.Show(seconds, then, force);
        else fader!.Hide(seconds, then, force);
    }

    // Sounds at Zed's position, or at the cutscene's own when he is gone, and logs the time and
    // place.
    private void Shot()
    {
        var at = Z.IsAlive() ? Z!.TF.Position : Transform.Position;
        Shots.Add((TmngrScr.TimeTime, at));
        AudioController.PlaySoundAtPosition(shotAudio, at, 0, 1f);
    }

    public override void Act(int step)
    {
        switch (step)
        {
            case 0:
                QuestMsgN.PlayDialog(1, 6, Progress, false);
                // The camera changes 3.5 seconds into the dialogue and passes null, as the
                // dialogue's end is what moves the scene on.
                Mission2Cuts.After(CamDelay, () => Mission2Cuts.Cam(this, 1, null));
                break;
            case 1:
                Fade(true, 0.5f, null);
                QuestMsgN.PlayDialog(1, 7, Progress, false);
                break;
            case 2:
                Shot();
                // Nested timers space the three shots at 0, 0.2 and 0.4 seconds.
                Mission2Cuts.After(ShotGap, () =>
                {
                    Shot();
                    Mission2Cuts.After(ShotGap, Shot);
                });
                var tAnim = Mission2Cuts.Anim(Tommy);
                if (tAnim.IsAlive())
                {
                    // "Scared" is cleared while the scene's controller is still in place; Tommy's
                    // own comes back before the fall, which is played on it.
                    tAnim!.SetBool("Scared", false);
                    if (tommyAnim is not null) tAnim.Controller = tommyAnim;
                }
                if (Tommy.IsAlive() && Tommy!.MoveControl.IsAlive()) Tommy.MoveControl!.FallBack(true);
                // Jumps 4 seconds into the fall, after FallBack has started it, so that he is well
                // into it when the picture returns.
                if (tAnim.IsAlive()) tAnim!.PlayInFixedTime("FallBack", -1, FallBackFrom);
                Mission2Cuts.After(BloodDelay, () => { if (BloodTommy.IsAlive()) BloodTommy!.SetActive(true); });
                Aim(Z, null, false);
                Aim(Jake, null, false);
                if (Jake.IsAlive() && Jake!.AI.IsAlive() && Z.IsAlive()) Jake.AI!.LookAtTarget(Z!.TF);
                // The blood appears at 0.5 seconds and the step ends at 1, which is 0.6 after the
                // last shot, so both are done before step 3 fades the picture in.
                Mission2Cuts.After(AfterShots, Progress);
                break;
            case 3:
                Fade(false, 1f, Progress);
                break;
            case 4:
                QuestMsgN.PlayDialog(1, 8, Progress, false);
                break;
            case 5:
                Mission2Cuts.Move(this, ZedIx, Progress);
                Mission2Cuts.After(JakeDelay, () => Mission2Cuts.Move(this, JakeIx, Progress));
                // Runs beside the walk-off without signalling: the fade begins at 3 seconds and
                // takes 2, while the step ends on the two arrivals.
                Mission2Cuts.After(LastFadeDelay, () => Fade(true, LastFadeSeconds, null));
                break;
            case 6:
                End();
                break;
        }
    }

    // Leaves the world as play needs it: fades in, restores the camera, hides Zed and Tommy, and
    // turns wanted stars, traffic and walker spawning back on. A manager that isn't there is
    // skipped.
    private void End()
    {
        Fade(false, LastFadeSeconds, null);
        var fly = cutsceneCam.IsAlive() ? cutsceneCam : FlyingCamImproved.I;
        if (fly.IsAlive()) fly!.Relocate(Transform, StoryBuilder.CameraDistance);
        Mission2Cuts.On(Z, false);
        Mission2Cuts.On(Tommy, false);
        // Has to come before the shadows are switched off, so that shJ leaves the player and goes
        // dark with its parent.
        if (shJ.IsAlive() && shadows.IsAlive()) shJ!.SetParent(shadows!, false);
        if (shadows.IsAlive()) shadows!.SceneObject.SetActive(false);
        Mission2Cuts.CameraOff(this);
        var cops = CopContrlN.Instance;
        if (cops.IsAlive())
        {
            cops!.CanAddStars = true;
            cops.SetStarsToZero();
        }
        if (TStraffSpawnItN.I.IsAlive()) TStraffSpawnItN.I!.ActiveAllCars(true, true);
        if (WMetaCtrlN.I.IsAlive()) WMetaCtrlN.I!.IsSpawningOnDistance = true;
        CutsceneMode(false);
    }
}
