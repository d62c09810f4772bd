namespace Game.Tests.Missions;

/// <summary>Answers each integer draw with the next scripted value (kept within the asked range), then the lowest value.</summary>
internal sealed class ScriptedRandom(params int[] values) : Random
{
    private int next;

    public override int Next(int minValue, int maxValue)
    {
        if (next >= values.Length) return minValue;
        int v = values[next++];
        Assert.InRange(v, minValue, maxValue - 1);
        return v;
    }

    public override int Next(int maxValue) => Next(0, maxValue);
}
