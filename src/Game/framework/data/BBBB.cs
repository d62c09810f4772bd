namespace Game;

public sealed class BBBB
{
    public int K;
}
