/*
 * Buildings register under their ObjectType, and EnterToInteractive looks one up, fills the shared
 * enterParams with its welcome text and icon and passes them to the user dialog. A kind has to be
 * registered before it is offered; an unknown kind is ignored without a dialog.
 */
using Engine;
using UserDialogMessage;

namespace Game;

/// <summary>The registry of enterable buildings: offers entry with a yes/no dialog and opens the building on acceptance.</summary>
public sealed class CtrlGoToBild : Behaviour
{
    public static CtrlGoToBild? I { get => WorldSingleton<CtrlGoToBild>.Value; set => WorldSingleton<CtrlGoToBild>.Value = value; }

    public readonly Dictionary<ObjectType, IBuildingInteractive> Controllers = new(5);
    private readonly UserDialogMessageControllerParams enterParams = new();

    protected override void Awake()
    {
        I = this;
        var sprites = SpriteData.I;
        enterParams.UIParams = new UserDialogMessageUIParams
        {
            accept = GameText.Get("building.yes"), cancel = GameText.Get("building.no"), isAccept = true, TypeCancel = TypeCancelButton.Red,
            acceptSprite = sprites.IsAlive() ? sprites.AdVideoWatch : null,
        };
    }

    /// <summary>The first registration of a kind wins.</summary>
    public void RegistryController(ObjectType kind, IBuildingInteractive controller) => Controllers.TryAdd(kind, controller);

    public void EnterToInteractive(ObjectType kind, int id, Action? callback)
    {
        if (!Controllers.TryGetValue(kind, out var controller)) return;
        enterParams.UIParams.main = controller.WelcomeMessage;
        enterParams.UIParams.mainSprite = controller.Icon;
        // The callback runs before the building opens, so a car parked by the garage's callback is
        // already in the house's list when the window is shown.
        enterParams.OnAccept = () =>
        {
            callback?.Invoke();
            controller.ActiveByID(id);
        };
        if (ControllerUserDialogMessage.I.IsAlive()) ControllerUserDialogMessage.I.SetUserDialogMessage(enterParams);
    }
}
