using Engine;

namespace Game;

/// <summary>Where the executable hands the world to the game.</summary>
public static class GameEntry
{
    /// <summary>Registers the game's scenes: 0 boot, 1 menu, 2 game.</summary>
    public static void Install(World world)
    {
        world.Scenes.Register(0, "Boot", _ => null);
        world.Scenes.Register(1, "Menu", _ => null);
        world.Scenes.Register(2, "Game", _ => null);
    }
}
