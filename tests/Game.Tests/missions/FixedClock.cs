using Engine;

namespace Game.Tests.Missions;

/// <summary>A wall clock that starts at a set moment and runs with the world's real time, frame by frame.</summary>
internal sealed class FixedClock(DateTime start) : IWallClock
{
    public DateTime Now => start.AddSeconds(Clock.UnscaledTime);
    public DateTime UtcNow => Now;
}
