namespace Game;

/// <summary>The wallet a priced model is paid from; the player hub binds the live one.</summary>
public interface IModelWallet
{
    int Money { get; }
    void Take(int amount);
}
