using Engine;
namespace Game;

/// <summary>Game-wide events. Each always holds at least an empty handler, so raising needs no test.</summary>
public static class GlobalEventInGame
{
    private static readonly WorldStatic<Action> playerIsDeathSlot = new(() => Empty);
    public static Action PlayerIsDeath { get => playerIsDeathSlot.Value; set => playerIsDeathSlot.Value = value; }
    private static readonly WorldStatic<Action> playerRespawnSlot = new(() => Empty);
    public static Action PlayerRespawn { get => playerRespawnSlot.Value; set => playerRespawnSlot.Value = value; }
    private static readonly WorldStatic<Action> missionFailSlot = new(() => Empty);
    public static Action MissionFail { get => missionFailSlot.Value; set => missionFailSlot.Value = value; }
    private static readonly WorldStatic<Action> missionCompleteSlot = new(() => Empty);
    public static Action MissionComplete { get => missionCompleteSlot.Value; set => missionCompleteSlot.Value = value; }

    private static void Empty() { }

    /// <summary>An event without one handler, never null.</summary>
    public static Action Without(Action ev, Action handler) => (ev - handler) ?? Empty;

    /// <summary>Drops every subscriber (the player hub calls it when it goes).</summary>
    public static void SetDefault()
    {
        PlayerIsDeath = Empty;
        PlayerRespawn = Empty;
        MissionFail = Empty;
        MissionComplete = Empty;
    }
}
