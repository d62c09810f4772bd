using Engine;

namespace Game;

// Least stand-ins for neighbours that other work builds in full (player hub, weapons, melee,
// money, cars). They carry only what the humanoid stack touches; replace them when those land.

public partial class WeapScrN : Behaviour { }
public partial class DmgScr : Behaviour { }
public partial class DollarsOwn : Behaviour { }

public partial class VisualGetInCar : Behaviour
{
    public bool CharInVehicle { get; protected set; }
    public virtual void GetOutOfVehicle() => CharInVehicle = false;
}
