namespace Game;

/// <summary>A condition's argument as a record; kept for the data that names it, nothing reads it.</summary>
public sealed class ConditionInfo
{
    public int Value;
}
