namespace Engine;

/// <summary>The wall clock behind an interface so that tests can fix it.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}
