namespace Engine;

/// <summary>Resume after this many game seconds; reusable, the clock starts at each yield.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
