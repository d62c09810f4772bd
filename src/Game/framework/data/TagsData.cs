/*
 * Names the player and wreck tags once, as compile-time constants.
 */
namespace Game;

public static class TagsData
{
    public const string PlayerTag = "Player";
    public const string WreckTag = "Wreck";
}
