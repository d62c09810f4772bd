using Engine;

namespace Game;

/// <summary>What story mission 2's three cutscenes share beyond their base: the camera's set-up and game-time timers.</summary>
public static class Mission2Cuts
{
    /// <summary>The flying camera on (the follow rig off) at its usual distance behind its pivot.</summary>
    public static void CameraOn(CSbaseNN cut, float nearClip)
    {
        cut.FlyingCamera(true);
        var fly = cut.cutsceneCam.IsAlive() ? cut.cutsceneCam : FlyingCamImproved.I;
        if (!fly.IsAlive()) return;
        fly!.ChangeCamPos(0f, 0f, StoryBuilder.CameraDistance);
        fly.ChangePivot(0f, StoryBuilder.PivotHeight, 0f);
        NearClip(cut, nearClip);
        fly.FlySpeed = 1f;
    }

    /// <summary>The flying camera off and the follow rig back.</summary>
    public static void CameraOff(CSbaseNN cut)
    {
        NearClip(cut, 1f);
        cut.FlyingCamera(false);
    }

    public static void NearClip(CSbaseNN cut, float near)
    {
        var fly = cut.cutsceneCam.IsAlive() ? cut.cutsceneCam : FlyingCamImproved.I;
        if (fly.IsAlive() && fly!._cam.IsAlive()) fly._cam!.NearClipPlane = near;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public static void After(float seconds, Action action)
    {
        if (TimCtrlN.Instance.IsAlive()) TimCtrlN.Instance!.AddTimer(seconds, action, false);
        else action();
    }

    /// <summary>The player's hands: the fists or the pistols, reloaded.</summary>
    public static void PlayerTakes(WeaponsSubTypes slot)
    {
        if (!PlCtrl.I.IsAlive()) return;
        PlCtrl.I!.ControlWeapon.ChooseWeapon(slot);
    }

    public static void On(CharAbout? actor, bool on)
    {
        if (actor.IsAlive()) actor!.SceneObject.SetActive(on);
    }

    public static void Runner(CSbaseNN cut, int index, CharAbout? actor)
    {
        if (actor.IsAlive() && !actor!.isInit) actor.Init();
        if (index < cut.movements.Count) cut.movements[index].runner = actor;
    }

    /// <summary>The actor's next recorded move; <paramref name="then"/> runs on arrival.</summary>
    public static void Move(CSbaseNN cut, int index, Action? then)
    {
        if (index < cut.movements.Count) cut.movements[index].DoMovement(then);
        else EditorDebugError.AnyError(typeof(Mission2Cuts), cut.StepsPath + " has no actor " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
    }

    public static void Cam(CSbaseNN cut, int index, Action? then)
    {
        if (index < cut.camMoves.Count) cut.camMoves[index].DoMovement(then);
        else EditorDebugError.AnyError(typeof(Mission2Cuts), cut.StepsPath + " has no camera move " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
    }

    public static Animator? Anim(CharAbout? actor) => actor.IsAlive() ? actor!.Anim : null;
}
