/*
 * Holds a single integer and has no behaviour of its own.
 */
namespace Game;

[NotPlaced("a marker kept for scene data nothing loads")]
public sealed class BBBB
{
    public int K;
}
