using Engine;

namespace Game;

/// <summary>
/// One move of the flying cutscene camera: a flight from <see cref="start"/> to <see cref="end"/> in <see cref="time"/>
/// seconds, or a jump when only one pose is given. The poses are transforms a cutscene's step data makes.
/// </summary>
public sealed class CamMovement
{
    public Transform? start, end;
    public float time = 1f;
    public FlyingCamImproved? cam;

    /// <summary>Takes the scene's flying camera; the argument is not used (the camera is one per scene).</summary>
    public void Init(FlyingCamImproved? camera) => cam = FlyingCamImproved.I;

    /// <summary>
    /// Runs the move. A flight calls <paramref name="onComplete"/> when the camera arrives, a zero-time move at once;
    /// a jump never calls it, so a step must not count on a jump's signal.
    /// </summary>
    public void DoMovement(Action? onComplete)
    {
        if (!cam) cam = FlyingCamImproved.I;
        if (!cam)
        {
            EditorDebugError.ObjectIsNull(typeof(CamMovement), nameof(FlyingCamImproved), false);
            return;
        }
        if (!cam!.Enabled) cam.Enabled = true;
        if (start == null && end == null)
        {
            Log.Debug("Empty cam movement");
            return;
        }
        // A move with only an end pose is a jump there, from now on as well.
        if (start == null)
        {
            start = end;
            end = null;
        }
        if (end == null)
        {
            cam.Relocate(start!);
            return;
        }
        if (time > 0f)
        {
            cam.Relocate(start!);
            cam.FlySpeed = 1f / time;
            if (onComplete is null) cam.FlyFromTo(end);
            else cam.FlyFromTo(end, onComplete);
            return;
        }
        cam.Relocate(end);
        onComplete?.Invoke();
    }
}
