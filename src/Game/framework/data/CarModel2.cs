/*
 * Passes a car's kind to its event, but only while the inherited bought flag is set.
 */
namespace Game;

[NotPlaced("a data shape nothing reads")]
public sealed class CarModel2 : PricedModel
{
    public float Speed = 0.5f, Health = 0.5f, Control = 0.5f;
    public CarsKinds Kind;
    public event Action<CarsKinds> BuyModelEvent = delegate { };

    protected override void RaiseBought()
    {
        if (bought) BuyModelEvent(Kind);
    }
}
