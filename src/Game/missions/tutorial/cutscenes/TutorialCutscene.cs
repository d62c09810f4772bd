using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// What the tutorial level's three cutscenes share on the cutscene base: game-time waits, their lines from the tutorial's
/// dialogue key (mission index 0), and actors made where the caller gave none.
/// </summary>
public abstract class TutorialCutscene : CSbaseNN
{
    public const int DialogMission = 0;

    /// <summary>A cutscene standing at <paramref name="at"/> facing <paramref name="yaw"/> degrees (its poses are local to it), under <paramref name="parent"/>.</summary>
    public static T Place<T>(Transform? parent, Vector3 at, float yaw) where T : TutorialCutscene, new()
    {
        var go = new SceneObject(typeof(T).Name);
        if (parent.IsAlive()) go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(at, MathX.Euler(0f, yaw, 0f));
        return go.AddComponent<T>();
    }

    /// <summary>Runs <paramref name="then"/> after this many seconds of game time, as a routine of the cutscene (it dies with it).</summary>
    protected void After(float seconds, Action then) => StartRoutine(Wait(seconds, then));

    private static IEnumerator Wait(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>Speaks line <paramref name="dialog"/> of the tutorial's key in the small subtitle panel, with no continuation.</summary>
    public static void Say(int dialog) => QuestMsgN.PlayDialog(DialogMission, dialog, null, false);

    /// <summary>A figure made for the cutscene at a point of it, kept under the cutscene so it goes with it.</summary>
    protected CharAbout Figure(string name, FigureRole role, int variant, Transform at, FigurePalette? palette = null)
    {
        float yaw = MathX.ToEuler(at.Rotation).Y;
        var go = HumanoidFigures.Create(name, role, variant, at.Position, yaw, palette);
        go.Transform.SetParent(Transform, true);
        return go.GetComponent<CharAbout>()!;
    }

    /// <summary>The actor list's runner, or a figure made for it when the caller gave none.</summary>
    protected CharAbout Runner(int index, CharAbout? given, string name, FigureRole role, int variant, FigurePalette? palette = null)
    {
        var who = given.IsAlive() ? given! : Figure(name, role, variant, Transform, palette);
        if (index < movements.Count) movements[index].runner = who;
        return who;
    }

    protected static void Look(CharAbout? who, Transform? at)
    {
        if (who.IsAlive() && who!.AI.IsAlive()) who.AI!.LookAtTarget(at);
    }

    protected static void Pose(CharAbout who, Transform at)
    {
        who.TF.SetPositionAndRotation(at.Position, at.Rotation);
        if (who.AI.IsAlive()) who.AI!.Agent?.Warp(at.Position);
    }

    /// <summary>The flying camera straight onto a pose.</summary>
    protected void CameraAt(Transform pose)
    {
        var fly = cutsceneCam.IsAlive() ? cutsceneCam : FlyingCamImproved.I;
        if (fly.IsAlive()) fly!.Relocate(pose);
    }

    /// <summary>A fitting step file leaves every list the code reads: otherwise the view comes back and the cutscene ends at once.</summary>
    protected bool Fits(int cameraMoves, params int[] moves)
    {
        bool fits = camMoves.Count >= cameraMoves && movements.Count >= moves.Length;
        for (int i = 0; fits && i < moves.Length; i++) fits = movements[i].movements.Count >= moves[i];
        if (!fits) EditorDebugError.AnyError(GetType(), StepsPath + " does not fit the cutscene", false);
        return fits;
    }

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
