namespace Game;

public delegate void EmptyEvent();

/// <summary>Game-wide events. Each always holds at least an empty handler, so raising needs no test.</summary>
public static class GlobalEventInGame
{
    public static Action PlayerIsDeath = Empty;
    public static Action PlayerRespawn = Empty;
    public static Action MissionFail = Empty;
    public static Action MissionComplete = Empty;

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
