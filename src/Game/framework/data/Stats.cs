namespace Game;

/// <summary>One stat bar: label and item value over the category maximum.</summary>
public struct Stats(string name, float value)
{
    public string Name = name;
    public float Value = value;

    public static float Ratio(float value, float max) => max > 0f ? value / max : 0f;
}
