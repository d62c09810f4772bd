/*
 * Runs the courier mission over the course held by CheckpointsCars. AddMission puts the car on the
 * main checkpoint and listens to it; each Enter leads to AddTime, which moves the course on, adds
 * seconds and listens to the next zone. The course's Finish completes the mission, and EndMission
 * takes the handlers off and asks for a new course.
 */
using Engine;

namespace Game;

/// <summary>The courier: a car on the start of a course, driven through every checkpoint, each adding time for the next leg.</summary>
public sealed class OSMMissionCheckPoints(OSMMissionInfo info) : OSMCarMission(info)
{
    public const int CourierCarId = 5;

    private TriggerZone? listened;

    protected override void AddMission()
    {
        StartTimer();
        var course = CheckpointsCars.I;
        if (!course.IsAlive() || !course!.MainCheckPoint.IsAlive())
        {
            EditorDebugError.AnyError(GetType(), "no courier course", true);
            CancelMission();
            return;
        }
        if (!CreateAuto(CourierCarId, course.MainCheckPoint!.Transform.Position, FacingCourse(course)))
        {
            CancelMission();
            return;
        }
        WatchCar(true);
        Listen(course.MainCheckPoint);
        course.Finish += CompleteMission;
        OnChange();
    }

    /// <summary>The courier car stands facing its first leg.</summary>
    private static System.Numerics.Quaternion? FacingCourse(CheckpointsCars course)
    {
        // Null makes CreateAuto fall back to SpawnRotation. With two points and d = (10, 0, 0),
        // the yaw is Atan2(10, 0), or 90 degrees; a height difference plays no part.
        if (course.points.Length < 2) return null;
        var d = course.points[1].Position - course.points[0].Position;
        return System.Numerics.Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), 0, 0);
    }

    private void Listen(TriggerZone? zone)
    {
        // The old zone is remembered because the course's MainCheckPoint may already be another
        // one by now.
        if (listened.IsAlive()) listened!.Enter -= AddTime;
        listened = zone;
        if (zone.IsAlive()) zone!.Enter += AddTime;
    }

    private void AddTime()
    {
        Listen(null);
        if (CheckpointsCars.I is not { } course) return;
        course.ReachedActiveMainCheckPoint();
        // Reaching the last checkpoint may have raised Finish and ended the mission, in which case
        // no time is added.
        if (info.State != OSMMissionState.Start) return;
        if (OSMTimeController.I is { } t) t.AddTimeToTimer(TimeSpan.FromSeconds((int)course.GetTimeToNextCheckPoint()));
        if (!course.IsFinish()) Listen(course.MainCheckPoint);
    }

    protected override void GoalOn(bool on)
    {
        if (CheckpointsCars.I is not { } course) return;
        if (on) course.ActivateMainCheckPoint();
        else
        {
            if (Arrows.IsAlive() && course.MainCheckPoint.IsAlive()) Arrows!.Remove(course.MainCheckPoint!.Transform);
            course.DeactivateMainCheckPoint();
        }
    }

    protected override void EndMission()
    {
        Listen(null);
        WatchCar(false);
        RemoveCar();
        StopTimer();
        if (CheckpointsCars.I is { } course)
        {
            course.Finish -= CompleteMission;
            course.GetNewCourse();
        }
    }
}
