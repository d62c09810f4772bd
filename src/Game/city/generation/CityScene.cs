using Engine;

namespace Game;

/// <summary>The generated city held by the game scene.</summary>
public sealed class CityScene : Behaviour
{
    private static readonly WorldStatic<CityScene?> currentSlot = new();
    public static CityScene? Current { get => currentSlot.Value; set => currentSlot.Value = value; }
    public CityData Data = null!;

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }
}
