/*
 * Awake adds the three section components and lists them in elems; Start registers the house for
 * entry and follows the garage's events, so that parked cars appear in the Cars section and leave
 * it again. Entry comes through ActiveByID and section clicks through OnClickSection, and both end
 * in Show, which hands one section to the window.
 */
using Engine;

namespace Game;

/// <summary>The player's house: its weapons, clothes and cars sections shown in the shop-and-house window.</summary>
[ExecutionOrder(-20)]
public sealed class CtrlHouseN : Behaviour, IBuildingInteractive
{
    public static CtrlHouseN? I { get => WorldSingleton<CtrlHouseN>.Value; set => WorldSingleton<CtrlHouseN>.Value = value; }

    public SetUIShopNhouse? UI;
    public ControllerHouseWeapons? Weapons;
    public ControllerHouseClothes? Clothes;
    public ControllerHouseCars? Cars;
    private readonly List<(IHouseElement HouseElem, ISelectionCategoryItems Selector)> elems = new(3);
    public string WelcomeMessage { get; private set; } = "";

    public Sprite? Icon => SpriteData.I.IsAlive() ? SpriteData.I.House : null;

    protected override void Awake()
    {
        I = this;
        // The sections are filled before the garage replays its slots into them.
        Weapons = SceneObject.AddComponent<ControllerHouseWeapons>();
        Clothes = SceneObject.AddComponent<ControllerHouseClothes>();
        Cars = SceneObject.AddComponent<ControllerHouseCars>();
        // The position in this list is the section id. The garage passes HouseElementType.Cars as
        // that id, so the order here has to agree with the enum.
        elems.Add((Weapons, Weapons));
        elems.Add((Clothes, Clothes));
        elems.Add((Cars, Cars));
    }

    protected override void Start()
    {
        WelcomeMessage = GameText.Get("house.welcome");
        if (UI.IsAlive()) UI.HouseHead.Init(OnClickSection, elems.Select(e => e.HouseElem.Name).ToArray());
        if (CtrlGoToBild.I.IsAlive()) CtrlGoToBild.I.RegistryController(ObjectType.HOUSE, this);
        if (GarCtrlNN.I.IsAlive())
        {
            // The house runs at order -20 and the garage at -10, so this subscription is in place
            // when the garage's Start replays its saved cars.
            GarCtrlNN.I.VehicleActionWithGarage += OnVehicleActionInGarage;
            GarCtrlNN.I.OutFromGarageOnCar += OnOutFromGarage;
        }
    }

    protected override void OnDestroy()
    {
        if (GarCtrlNN.I.IsAlive())
        {
            GarCtrlNN.I.VehicleActionWithGarage -= OnVehicleActionInGarage;
            GarCtrlNN.I.OutFromGarageOnCar -= OnOutFromGarage;
        }
        if (I == this) I = null;
    }

    /// <summary>
    /// An unavailable section is replaced by the first available one in list order; with none
    /// available, nothing is shown.
    /// </summary>
    public void ActiveByID(int id)
    {
        if (id < 0 || id >= elems.Count) return;
        if (elems[id].HouseElem.IsAvailable) { Show(id); return; }
        for (int i = 0; i < elems.Count; i++)
            if (elems[i].HouseElem.IsAvailable) { Show(i); return; }
    }

    /// <summary>
    /// Unlike ActiveByID, a click on an unavailable section does nothing.
    /// </summary>
    public void OnClickSection(int id)
    {
        if (id >= 0 && id < elems.Count && elems[id].HouseElem.IsAvailable) Show(id);
    }

    private void Show(int id)
    {
        if (UI.IsAlive()) UI.SetHouse(elems[id].Selector, elems[id].HouseElem);
    }

    public void OnVehicleActionInGarage(int id, int slot, bool status)
    {
        if (!Cars.IsAlive()) return;
        if (status) Cars.AddItem((CarsKinds)id, slot);
        else Cars.RemoveItem(slot);
    }

    public void OnOutFromGarage()
    {
        if (UI.IsAlive()) UI.Active(false);
    }

    public IHouseElement? GetHouseElement(HouseElementType type)
    {
        for (int i = elems.Count - 1; i >= 0; i--)
            if (elems[i].HouseElem.GetHouseType() == type) return elems[i].HouseElem;
        return null;
    }
}
