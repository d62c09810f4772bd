using Engine;

namespace OptimizeOnDistance;

/// <summary>What the culling measures from: the object the player controls (his body or his car).</summary>
public static class CullingTarget
{
    /// <summary>Bound by the player locator; none while there is no player.</summary>
    private static readonly WorldStatic<Func<Transform?>> currentSlot = new(() => () => null);
    public static Func<Transform?> Current { get => currentSlot.Value; set => currentSlot.Value = value; }
}
