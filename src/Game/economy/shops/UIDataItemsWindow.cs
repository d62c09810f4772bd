/*
 * A plain holder of one optional model reference, with no logic.
 */
namespace Game;

[NotPlaced("the older shop views, replaced by the one shop window")]
public sealed class UIDataItemsWindow
{
    public Model? Item;
}
