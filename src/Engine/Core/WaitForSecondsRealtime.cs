namespace Engine;

/// <summary>Resume after this many real seconds, whatever the time scale; a stalled frame counts in full.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
