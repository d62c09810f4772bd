/*
 * An empty class, with no state or behaviour of its own.
 */
namespace Game;

#pragma warning disable IDE1006
[NotPlaced("a marker kept for scene data nothing loads")]
public sealed class _define;
