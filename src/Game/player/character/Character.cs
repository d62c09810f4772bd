/*
 * Switches a humanoid between its living and dead body state, through the components gathered in
 * CharAbout. Start attaches OnDeathUnit to the health's OnDeath; it changes the layer, stops the
 * physics body and lays the figure down. SetDefault reverses this, and OnEnable calls it so that a
 * reused object starts alive.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The body state of a humanoid: alive or dead layer, knock-down, reset on reuse.</summary>
public sealed class Character : Behaviour
{
    public CharAbout character = null!;
    public int defaultLiveLayer;
    public int DeadUnitLayer = 13;
    private bool subscribed;

    protected override void Awake()
    {
        character = GetComponent<CharAbout>()!;
        if (character is not null && !character.isInit) character.Init();
        // Taken while the object is still alive, since this is the layer SetDefault returns to
        // after death.
        defaultLiveLayer = SceneObject.Layer;
    }

    protected override void Start()
    {
        if (character.IsAlive() && character.LifeControl is { } life && !subscribed)
        {
            life.OnDeath += OnDeathUnit;
            subscribed = true;
        }
    }

    protected override void OnEnable()
    {
        if (character is null) return;
        // Enabling the player's object resets nothing; WlkLifeCtrlN revives the player through
        // SetDefault(true).
        if (PlScrN.Info is not null && PlScrN.Info.GO == SceneObject) return;
        SetDefault(true);
    }

    protected override void OnDisable() => CancelInvoke("GetUp");

    protected override void OnDestroy()
    {
        if (subscribed && character.IsAlive() && character.LifeControl is { } life) life.OnDeath -= OnDeathUnit;
    }

    public void SetDefault(bool isLife)
    {
        SceneObject.Layer = defaultLiveLayer;
        if (character.CLD is { } cld) cld.Enabled = true;
        if (character.RB is { } rb) rb.IsKinematic = false;
        if (character.MoveControl.IsAlive()) character.MoveControl.SetDefault();
        // The two -1 values ask for full health and no armour; coming from zero health this also
        // raises OnResurrection.
        if (isLife && character.LifeControl.IsAlive()) character.LifeControl.Set_Health_Armor(-1, -1);
        if (character.GetCarControl.IsAlive()) character.GetCarControl.GetOutOfVehicle();
    }

    public void SetDefault(Vector3 position, Quaternion rotation, bool isLife)
    {
        SetDefault(isLife);
        // Placed after the reset, so the given position wins over anything the reset moved.
        Transform.SetPositionAndRotation(position, rotation);
    }

    public void FallBack()
    {
        // Drops a GetUp still pending from an earlier knock-down, so the body stays down.
        CancelInvoke();
        if (character.MoveControl.IsAlive()) character.MoveControl.FallBack(true);
    }

    public void FallBackAndGetUp()
    {
        if (character.MoveControl.IsAlive()) character.MoveControl.FallBack(true);
        // Invoked by name, so the string must follow any renaming of GetUp.
        Invoke("GetUp", 1f);
    }

    public void GetUp()
    {
        // A car that kills asks for the get-up too: the dead stay down until SetDefault revives them.
        if (character.LifeControl is { isLived: false }) return;
        if (character.MoveControl.IsAlive()) character.MoveControl.FallBack(false);
    }

    protected override void OnCollisionEnter(Collision collision) => CollisionManager.CollisionEnterCharacter(character, collision);

    private void OnDeathUnit(SceneObject dead)
    {
        if (character.GetCarControl.IsAlive()) character.GetCarControl.GetOutOfVehicle();
        dead.Layer = DeadUnitLayer;
        if (character.RB is { } rb) rb.IsKinematic = true;
        if (character.CLD is { } cld) cld.Enabled = false;
        FallBack();
    }
}
