using Engine;

namespace Game;

/// <summary>Clears the wanted level when the player comes back to life.</summary>
public sealed class PoliceRespawnLink : Behaviour
{
    protected override void OnEnable() => GlobalEventInGame.PlayerRespawn += Clear;

    protected override void OnDisable() =>
        GlobalEventInGame.PlayerRespawn = GlobalEventInGame.Without(GlobalEventInGame.PlayerRespawn, Clear);

    private void Clear()
    {
        var police = CopContrlN.Instance;
        if (police.IsAlive()) police!.SetStarsToZero();
    }
}
