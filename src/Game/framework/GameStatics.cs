using Engine;

namespace Game;

/// <summary>Puts the game's statics of the current world back to the start of a run.</summary>
internal static class GameStatics
{
    public static void Reset() => WorldStatics.Current.Reset(typeof(GameStatics).Assembly);
}
