using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The player hub: binds the player's health, the live wallet and the weapons to the save and the HUD, and hands
/// the body to the touch controls or to the navigation driver.
/// </summary>
public sealed class PlCtrl : Behaviour
{
    public static PlCtrl? I { get => WorldSingleton<PlCtrl>.Value; set => WorldSingleton<PlCtrl>.Value = value; }

    public CharAbout? PlayerTarget;
    public HealthControl ControlHealth = new();
    public MoneyControl ControlMoney = new();
    public WeaponControl ControlWeapon = new();
    public ThirdPersonUserControl MoveControl = new();
    public CrUsMoveScrN CarControl = new();

    /// <summary>The move joystick: scene data, else the scene's touch joystick; without one the player stands still.</summary>
    public IMoveStick? Joystick;

    /// <summary>
    /// Set as Start's last step; before that, or when Start found no CharAbout, OnEnable does
    /// nothing.
    /// </summary>
    private bool started;

    protected override void Awake()
    {
        I = this;
        // A body given by the scene wins; otherwise the one on this same object is used.
        if (!PlayerTarget) PlayerTarget = GetComponent<CharAbout>();
        // Passed as a getter, so the listener sees whatever CarControl holds when it asks.
        EnvironmentSoundComponent.Vehicle = () => CarControl;
    }

    protected override void Start()
    {
        if (!PlayerTarget)
        {
            EditorDebugError.ComponentIsNull(typeof(PlCtrl), typeof(CharAbout), false);
            return;
        }
        var p = PlayerTarget!;
        // The body is initialised before its parts are handed out below; isInit keeps Init from
        // running twice.
        if (!p.isInit) p.Init();
        ControlHealth.SetPlayerHealth(p.LifeControl);
        MoveControl.Init(p);
        ControlWeapon.Init(p.WeaponControl, p.DamagerControl);
        WeaponModel.ViewCountAmmo = ControlWeapon.ViewCountAmmo;
        ControlMoney.Init();
        // Priced models pay into this wallet, so it is published only after Init has loaded the
        // saved money.
        PricedModel.Wallet = ControlMoney;
        SetUserControl();
        PlScrN.Active += OnPlayerActive;
        BindCarControl(p);
        started = true;
    }

    protected override void OnEnable()
    {
        if (started) ControlHealth.Active(true);
    }

    protected override void OnDisable() => ControlHealth.Active(false);

    protected override void OnDestroy()
    {
        GlobalEventInGame.SetDefault();
        PlScrN.Active -= OnPlayerActive;
        ControlWeapon.Release();
        // The hook is static and would keep this hub and its guns reachable, so a stub returning
        // empty text takes its place.
        WeaponModel.ViewCountAmmo = _ => "";
        MoveControl.Release();
        ReleaseCarControl();
        if (PricedModel.Wallet == ControlMoney) PricedModel.Wallet = null;
        if (I == this) I = null;
    }

    protected override void Update()
    {
        // Looked up on each update, so a touch joystick that appears or goes later is followed.
        var stick = Joystick ?? (MobileJoystick.I ? MobileJoystick.I : null);
        var motion = stick?.PublicMotion ?? Vector2.Zero;
        var cam = FreeLookCam.I.IsAlive() ? FreeLookCam.I.camTrans : null;
        MoveControl.ManualControl(motion, cam.IsAlive() ? cam.Rotation : Quaternion.Identity);
    }

    private void OnPlayerActive(bool state)
    {
        if (state) SetUserControl();
        else DeactiveMoveControl();
    }

    public void SetUserControl()
    {
        // The AI is switched only while body and AI are alive, but MoveControl is switched in
        // either case.
        if (PlayerTarget.IsAlive() && PlayerTarget.AI.IsAlive()) PlayerTarget.AI.Active(false);
        MoveControl.Active(true);
    }

    public void SetAIControl()
    {
        if (PlayerTarget.IsAlive() && PlayerTarget.AI.IsAlive()) PlayerTarget.AI.Active(true);
        MoveControl.Active(false);
    }

    /// <summary>
    /// Leaves both drivers off, so neither touch nor the AI moves the body until one of the two
    /// methods above is called.
    /// </summary>
    public void DeactiveMoveControl()
    {
        if (PlayerTarget.IsAlive() && PlayerTarget.AI.IsAlive()) PlayerTarget.AI.Active(false);
        MoveControl.Active(false);
    }

    /// <summary>
    /// The objects subscribed to are remembered, so that ReleaseCarControl detaches from these same
    /// ones whatever the body or UIGamePanel.I refers to by then.
    /// </summary>
    private VisualGetInCar? carEntry;
    private UIGamePanel? hud;

    private void OnSetVehicle(VechInfN? v)
    {
        // A null or dead vehicle reaches the HUD as null, meaning no car.
        if (hud.IsAlive()) hud.OnSetVehicle(v.IsAlive() ? v.SceneObject : null);
    }

    /// <summary>The car use: the car button, the camera's car framing and the city sound hear getting in and out.</summary>
    private void BindCarControl(CharAbout p)
    {
        hud = UIGamePanel.I;
        if (hud.IsAlive())
        {
            // Hooked before CarControl.Init, so an event raised during Init would reach the HUD
            // too.
            CarControl.ActivityVehicle += hud.OnActivityCar;
            CarControl.SetVeh += OnSetVehicle;
        }
        if (!p.GetCarControl.IsAlive()) return;
        CarControl.Init(p);
        carEntry = p.GetCarControl;
        carEntry.InVehicle += OnInCar;
    }

    private void ReleaseCarControl()
    {
        CarControl.Release();
        // Tested for null and not for being alive: handlers on a HUD that is already destroyed
        // must still be taken off CarControl.
        if (hud is not null)
        {
            CarControl.ActivityVehicle -= hud.OnActivityCar;
            CarControl.SetVeh -= OnSetVehicle;
        }
        hud = null;
        if (carEntry is not null) carEntry.InVehicle -= OnInCar;
        carEntry = null;
    }

    private static void OnInCar(VechInfN v)
    {
        var d = v.DetailsVehicle;
        if (FreeLookCam.I.IsAlive() && d.IsAlive()) FreeLookCam.I.PositionCameraToCar(d.SizeVeh.X, d.SizeVeh.Y, d.SizeVeh.Z);
    }

    /// <summary>The player's health component, bound to the save and to the global death and respawn events.</summary>
    public sealed class HealthControl
    {
        public HealScr? Healther;
        /// <summary>
        /// Whether the five handlers below are attached to Healther; Active keeps the two in step.
        /// </summary>
        public bool isActive;

        public event Action<int, int>? ChangeHealth;
        public event Action<int, int>? ChangeArmor;
        public event Action<int>? OnTakeDamage;

        public void SetPlayerHealth(HealScr? h)
        {
            if (h is null) return;
            // The old component must be detached before Healther is replaced, since Active works
            // on whatever Healther holds.
            if (Healther is not null) Active(false);
            Healther = h;
            Active(true);
            Set();
        }

        public void Active(bool state)
        {
            // A repeated state is ignored, so no handler is attached twice and each event is heard
            // once.
            if (Healther is null || state == isActive) return;
            isActive = state;
            if (state)
            {
                Healther.OnChangeHealth += OnHealth;
                Healther.OnChangeArmor += OnArmor;
                Healther.OnDeath += OnDeathHeard;
                Healther.OnResurrection += OnResurrectionHeard;
                Healther.TakenDamage += OnDamage;
                // The hub sleeps while the player sits hidden in a car: what his health did meanwhile (the car
                // blowing up with him inside) is caught up, or the death would never be heard.
                if (wasSet) CatchUp(Healther);
            }
            else
            {
                Healther.OnChangeHealth -= OnHealth;
                Healther.OnChangeArmor -= OnArmor;
                Healther.OnDeath -= OnDeathHeard;
                Healther.OnResurrection -= OnResurrectionHeard;
                Healther.TakenDamage -= OnDamage;
            }
        }

        /// <summary>
        /// False until Set has loaded the save into the component. A catch-up before that would
        /// write the component's starting values over the saved ones.
        /// </summary>
        private bool wasSet;

        private void CatchUp(HealScr h)
        {
            // The save holds the last value heard, so a difference means a missed change. With 80
            // saved and 0 on the component, 0 is saved and announced, and the death follows below.
            if (StaticData.PD.CurrentHealth != h.HP) OnHealth(h.HP, h.Health);
            if (StaticData.PD.CurrentArmor != h.ARMOR) OnArmor(h.ARMOR, h.Armor);
            if (!h.isLived && !deathHeard) OnDeathHeard(h.SceneObject);
            else if (h.isLived && deathHeard) OnResurrectionHeard();
        }

        /// <summary>
        /// Whether the last life event passed on was a death; it keeps CatchUp from announcing the
        /// same death or respawn twice.
        /// </summary>
        private bool deathHeard;

        private void OnDeathHeard(SceneObject o)
        {
            deathHeard = true;
            OnDeath(o);
        }

        private void OnResurrectionHeard()
        {
            deathHeard = false;
            OnResurrection();
        }

        private void Set()
        {
            wasSet = true;
            var h = Healther!;
            // The maxima go in before the saved current values, so the component already has the
            // player's limits when those arrive.
            h.Health = StaticData.MaxPlayerHealth;
            h.Armor = StaticData.MaxPlayerArmor;
            h.HP = StaticData.PD.CurrentHealth;
            h.ARMOR = StaticData.PD.CurrentArmor;
        }

        private void OnHealth(int value, int max)
        {
            // Saved before the event is raised, so a listener that reads the save finds the new
            // value.
            StaticData.PD.CurrentHealth = value;
            ChangeHealth?.Invoke(value, max);
        }

        private void OnArmor(int value, int max)
        {
            StaticData.PD.CurrentArmor = value;
            ChangeArmor?.Invoke(value, max);
        }

        private static void OnDeath(SceneObject _) => GlobalEventInGame.PlayerIsDeath();
        private static void OnResurrection() => GlobalEventInGame.PlayerRespawn();
        private void OnDamage(int damage) => OnTakeDamage?.Invoke(damage);
    }

    /// <summary>The live wallet: every money change goes through <see cref="Money"/> into the save.</summary>
    public sealed class MoneyControl : IModelWallet
    {
        private int _money;

        public event Action<int>? Change;

        public int Money
        {
            get => _money;
            set
            {
                StaticData.PD.Money = value;
                // Read back from the save, so the wallet and its listeners show what the save
                // actually holds.
                _money = StaticData.PD.Money;
                Change?.Invoke(_money);
            }
        }

        /// <summary>
        /// Assigning the saved amount to itself fills _money and raises Change once with the
        /// starting amount.
        /// </summary>
        public void Init() => Money = StaticData.PD.Money;

        /// <summary>A purchase of a priced model pays here.</summary>
        public void Take(int amount) => Money = Money - amount;
    }

    /// <summary>The player's weapon controller and melee brain, and which of them the attack button drives.</summary>
    public sealed class WeaponControl
    {
        public WeapScrN? Weapon;
        public DmgScr? Damager;

        public event Action<WeapScrN>? ChangeWeapon;

        /// <summary>
        /// Kept as fields because Unbind must remove the very delegates that Bind added, even after
        /// Weapon has changed.
        /// </summary>
        private Action<bool>? shootHandler, fightHandler;
        private UIGamePanel? boundPanel;

        public void Init(WeapScrN? weapon, DmgScr? damager)
        {
            SetWeapon(weapon, damager);
            // Removed before being added, so a second Init still leaves a single subscription.
            StaticData.PreSave -= OnPreSave;
            StaticData.PreSave += OnPreSave;
        }

        public void Release()
        {
            StaticData.PreSave -= OnPreSave;
            Unbind();
        }

        public void SetWeapon(WeapScrN? w, DmgScr? d)
        {
            // Both parts are required; if either is missing, the previous pair and its binding
            // stay.
            if (w is null || d is null) return;
            // Must come before the handlers are replaced below, or the old ones could no longer be
            // taken off the panel.
            Unbind();
            Weapon = w;
            Damager = d;
            shootHandler = w.ShootWorkaround;
            fightHandler = d.FightOn;
            ChangeWeapon?.Invoke(w);
            // The first choice accepts the controller's current slot; bind what that slot needs, gun or fists,
            // rather than relying on a change of slot (a controller may start on a gun).
            w.ChooseWeapon(w.CurrentTypeWeapon);
            Bind(w.CurrentTypeWeapon);
            // The saved amount is clip plus reserve; restored, all of it goes to the reserve.
            var carried = w.data.IsAlive() ? w.data!.CurrentWeapons : null;
            if (carried is null) return;
            for (int i = carried.Count - 1; i >= 0; i--)
            {
                var gun = carried[i];
                if (!gun.IsAlive()) continue;
                gun.Init();
                // A kind without an entry in the save gets 0.
                gun.ChangeCountAmmo = StaticData.PD.CountAmmoWeapons.GetValueOrDefault((int)gun.Type);
            }
        }

        public bool ChooseWeapon(WeaponsSubTypes slot)
        {
            if (Weapon is null) return false;
            if (!Weapon.ChooseWeapon(slot)) return false;
            // Binds the slot the controller reports after the change, not the one asked for. A
            // refused choice returns earlier and leaves the binding alone.
            Bind(Weapon.CurrentTypeWeapon);
            return true;
        }

        public void ChooseNextSubTypeWeapon()
        {
            if (Weapon is null) return;
            int slot = (int)Weapon.CurrentTypeWeapon;
            const int count = (int)WeaponsSubTypes.LAST;
            // Steps forward, wrapping from the last slot to 0, until a slot is accepted. Reaching
            // FISTS ends the loop even when that slot is refused, so it cannot run forever.
            do slot = (slot + 1) % count;
            while (!ChooseWeapon((WeaponsSubTypes)slot) && slot != (int)WeaponsSubTypes.FISTS);
        }

        public void ChoosePrevSubTypeWeapon()
        {
            if (Weapon is null) return;
            int slot = (int)Weapon.CurrentTypeWeapon;
            const int count = (int)WeaponsSubTypes.LAST;
            // The same walk backwards: from slot 0 it goes on to LAST - 1.
            do slot = slot - 1 < 0 ? count - 1 : slot - 1;
            while (!ChooseWeapon((WeaponsSubTypes)slot) && slot != (int)WeaponsSubTypes.FISTS);
        }

        /// <summary>Which handler the attack button drives now ("fists", "gun" or none).</summary>
        public string? BoundHandler { get; private set; }

        private void Bind(WeaponsSubTypes slot)
        {
            // Clearing first means the attack button holds at most one of the two handlers.
            // Without a panel nothing is bound and BoundHandler stays null.
            Unbind();
            var panel = UIGamePanel.I;
            if (!panel) return;
            boundPanel = panel;
            if (slot == WeaponsSubTypes.FISTS)
            {
                panel!.ClickButtonAttack += fightHandler;
                BoundHandler = "fists";
            }
            else
            {
                panel!.ClickButtonAttack += shootHandler;
                BoundHandler = "gun";
            }
        }

        private void Unbind()
        {
            if (boundPanel is not null)
            {
                // Both are removed without asking which was bound, as removing a handler that is
                // not attached does nothing.
                boundPanel.ClickButtonAttack -= shootHandler;
                boundPanel.ClickButtonAttack -= fightHandler;
            }
            boundPanel = null;
            BoundHandler = null;
        }

        /// <summary>Writes every carried gun's ammunition into the save.</summary>
        private void OnPreSave() => AddWeaponAllAmmo(0);

        /// <summary>
        /// Null when the controller or its data is missing or dead; the callers take that as
        /// carrying no guns.
        /// </summary>
        private List<PropertiesWeapon>? Carried => Weapon.IsAlive() && Weapon!.data.IsAlive() ? Weapon.data!.CurrentWeapons : null;

        public PropertiesWeapon? GetWeaponByKind(WeaponsKinds kind)
        {
            var list = Carried;
            if (list is null) return null;
            // Searched from the end, so of two guns of one kind the later in the list is returned.
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].IsAlive() && list[i].Type == kind) return list[i];
            return null;
        }

        public void AddWeaponAmmo(WeaponsKinds kind, int count)
        {
            var gun = GetWeaponByKind(kind);
            // For a kind not carried the count is dropped, and neither a gun nor the save changes.
            if (gun is null) return;
            gun.ChangeCountAmmo = count + gun.ChangeCountAmmo;
            StaticData.PD.CountAmmoWeapons[(int)kind] = gun.OverAllAmmo;
        }

        public void AddWeaponAllAmmo(int count)
        {
            // With a count of 0 each gun is assigned the amount it reads and its total goes into
            // the save, which is how OnPreSave uses this.
            var list = Carried;
            if (list is null) return;
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].IsAlive()) AddWeaponAmmo(list[i].Type, count);
        }

        public string ViewCountAmmo(WeaponsKinds kind)
        {
            var gun = GetWeaponByKind(kind);
            // Gives text such as 7/21, the rounds in the clip and then CountAmmo, or empty text
            // for a kind not carried.
            return gun is null ? "" : gun.CurrentCountAmmoInCage + "/" + gun.CountAmmo;
        }

        public bool IsFullAmmo(WeaponsKinds kind)
        {
            var gun = GetWeaponByKind(kind);
            // A gun that is not carried, or has no Info to give a maximum, is reported as not
            // full.
            return gun is not null && gun.Info is not null && gun.OverAllAmmo == gun.Info.MaxCountAmmo;
        }

        public bool AvailableWeapon(WeaponsKinds kind) =>
            Weapon.IsAlive() && Weapon!.data.IsAlive() && Weapon.data!.CheckAvaialbleWeaponByKinds(kind);

        public bool SetUnlimitedAmmo(WeaponsSubTypes slot, bool state)
        {
            PropertiesWeapon? gun = null;
            // The controller's data fills gun for the slot; without one nothing changes and the
            // result is false.
            if (!Weapon.IsAlive() || !Weapon!.data.IsAlive() || !Weapon.data!.CheckAvailableWeapon(slot, ref gun) || gun is null) return false;
            gun.SetUnlimitAmmo = state;
            return true;
        }

        /// <summary>Gives the player a gun he does not hold yet: the open-weapons record, the gun and its
        /// ammunition, saved at once. False for a kind he holds already or one without a table row.</summary>
        public bool GrantWeapon(WeaponsKinds kind, int ammo)
        {
            if (!Weapon.IsAlive() || !Weapon!.data.IsAlive() || AvailableWeapon(kind)) return false;
            var gun = CombatKit.AddGun(Weapon.data!, kind);
            // Leaves before the save is touched, so a failed grant records no open weapon.
            if (gun is null) return false;
            // Rounds bought before the gun was held wait in the save for it.
            gun.ChangeCountAmmo = ammo + Math.Max(0, StaticData.PD.CountAmmoWeapons.GetValueOrDefault((int)kind));
            StaticData.PD.OpenWeapons[(int)kind] = 1;
            // Overwrites the entry instead of adding to it, because the waiting rounds are already
            // in the gun: 40 saved and 30 granted assign 70 above.
            StaticData.PD.CountAmmoWeapons[(int)kind] = gun.OverAllAmmo;
            StaticData.SavePlayerData();
            return true;
        }
    }
}
