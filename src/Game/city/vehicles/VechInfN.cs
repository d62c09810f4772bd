using Engine;

namespace Game;

/// <summary>The handle every vehicle is reached through: its transform, body, parts and catalog identity.</summary>
public class VechInfN : Behaviour, IVehicleHandle
{
    public IdentifierClass ID = new();
    public CategoryVehicle VehicleType;
    public Transform TF = null!;
    public Transform? Parent;
    public SceneObject GO = null!;
    public Rigidbody? RB;
    public VechDetN? DetailsVehicle;
    public VehicleLife? LifeControlVehicle;
    public bool isInit;

    protected override void Awake()
    {
        if (!isInit) Init();
    }

    /// <summary>Caches the parts; runs once, on creation or when another part needs them first.</summary>
    public virtual void Init()
    {
        isInit = true;
        ID = new IdentifierClass { Type = (int)VehicleType };
        TF = Transform;
        Parent = TF.Parent;
        GO = SceneObject;
        RB = GetComponent<Rigidbody>();
        DetailsVehicle = GetComponent<VechDetN>();
        LifeControlVehicle = GetComponent<VehicleLife>();
    }
}
