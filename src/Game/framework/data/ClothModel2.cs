/*
 * Passes a cloth's kind and subtype to its event when RaiseBought runs; the empty starting handler
 * lets it run without subscribers.
 */
namespace Game;

[NotPlaced("a data shape nothing reads")]
public sealed class ClothModel2 : PricedModel
{
    public string Description = "Description text";
    public bool isDressed;
    public ClothesSubTypes SubType;
    public ClothKinds Kind;
    public event Action<ClothKinds, ClothesSubTypes> BuyModelEvent = delegate { };

    protected override void RaiseBought() => BuyModelEvent(Kind, SubType);
}
