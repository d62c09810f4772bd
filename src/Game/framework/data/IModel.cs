/*
 * Contract of a purchasable item: bought flag, two events, stats text.
 */
namespace Game;

public interface IModel
{
    bool isBuy { get; set; }
    event Action ChangeModelEvent;
    event Action NoMoneyEvent;
    void GetStats(out string text);
}
