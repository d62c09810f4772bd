using Engine;

namespace Game;

/// <summary>The generated city held by the game scene.</summary>
public sealed class CityScene : Behaviour
{
    public static CityScene? Current { get => WorldSingleton<CityScene>.Value; set => WorldSingleton<CityScene>.Value = value; }
    public CityData Data = null!;

    protected override void Awake() => Current = this;
}
