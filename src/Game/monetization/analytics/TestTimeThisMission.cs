using Engine;

namespace Game;

/// <summary>Stopwatch of the tutorial level, on game time.</summary>
public static class TestTimeThisMission
{
    private static readonly WorldStatic<float> timeSlot = new();
    public static float time { get => timeSlot.Value; set => timeSlot.Value = value; }

    public static void SetTime() => time = Clock.Time;

    public static float GetdDeltaTime() => Clock.Time - time;
}
