using Engine;

namespace Game;

/// <summary>The car form of the vehicle handle.</summary>
public sealed class AboutCar : VechInfN
{
    public CarDetails? Details;
    public CrLScrN? LifeControl;
    public CarCtrlStyleBrel? Controller;
    /// <summary>The traffic AI driver (<see cref="TScarsAITraff"/>) and the lane navigator (<see cref="TsNavN"/>), when the car has them.</summary>
    public Behaviour? AI, Navigation;

    public override void Init()
    {
        VehicleType = CategoryVehicle.CAR;
        base.Init();
        Details = GetComponent<CarDetails>();
        LifeControl = GetComponent<CrLScrN>();
        Controller = GetComponent<CarCtrlStyleBrel>();
        AI = GetComponent<TScarsAITraff>();
        Navigation = GetComponent<TsNavN>();
        int id = Details.IsAlive() ? Details.ID - 1 : IdentifierClass.Unset;
        ID.ID = id;
        ID.Name = Enum.IsDefined((CarsKinds)id) && id != (int)CarsKinds.LAST ? ((CarsKinds)id).ToString() : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
