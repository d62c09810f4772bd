/*
 * Runs a gun as a small state machine held in SG. A pull in ready spends a round and enters
 * betweenshots; when the pause ends, Update goes back to ready, starts a reload or settles in
 * empty. A reload passes through two timed steps, ReloadSound and ReloadDone, and ends in
 * GunReloadAmmo. Busy means switched off or without a table row: OnDisable enters it and OnEnable
 * leaves it. Only one step can be pending, so each Wait replaces the one before.
 */
using Engine;

namespace Game;

/// <summary>
/// One gun: clip and reserve counts, the unlimited switch and the fire and reload machine timed from its table row.
/// Reading <see cref="Shot"/> pulls the trigger; aiming and damage belong to the owner.
/// </summary>
public sealed class PropertiesWeapon : Behaviour
{
    public enum StateGun { busy = 0, ready = 1, reload = 2, betweenshots = 3, empty = 4 }

    public AudioClip? AC_Shot, AC_Reload, AC_Empty;
    public WeaponsKinds Type;
    public WeapDatN? Data;
    public WeaponInfo? Info;
    public WeaponsSubTypes SubType;
    public int CurrentCountAmmoInCage;
    public int CountAmmo;
    public bool EnableAudio;
    public bool UnlimitAmmo;
    public SceneObject? ViewEffect;
    /// <summary>The pause after a shot and the reload time, in seconds of game time.</summary>
    private float YI_ttbs, YI_ttra;
    public bool isInit;
    /// <summary>
    /// Init may run again as long as the row is missing, since isInit stays false; this limits the
    /// report to one.
    /// </summary>
    private bool rowMissingReported;
    public StateGun SG = StateGun.busy;
    public StateGun prevState = StateGun.ready;
    private const float yi_kostil = 0.0001f;

    // The pause and the reload run as one pending step on game time, so a gun fires and reloads without
    // allocating; deactivating the gun drops the step, as it would stop a routine.
    private enum Pending { None, TimeToBetweenShot, ReloadSound, ReloadDone }
    private Pending pending;
    private double pendingAt;
    private int pendingFrame;

    public event Action<PropertiesWeapon>? OnChange;
    public event Action? ReloadAmmoAction;

    protected override void Awake() => Init();

    public void Init()
    {
        if (isInit) return;
        Info = StaticDataObjects.Weapons.GetInfo((int)Type);
        if (Info is null)
        {
            // Without a row the gun cannot count or time anything: it stays busy and never fires.
            if (!rowMissingReported)
                EditorDebugError.AnyError(typeof(PropertiesWeapon), "no weapon row for kind " + (int)Type + " on " + SceneObject.Name, false);
            rowMissingReported = true;
            SG = StateGun.busy;
            return;
        }
        isInit = true;
        SubType = (WeaponsSubTypes)Info.Type;
        SG = StateGun.busy;
        prevState = StateGun.ready;
        if (IsActiveAndEnabled || (Enabled && SceneObject.ActiveInHierarchy)) SG = StateGun.ready;
        YI_ttbs = Info.BetweenShots;
        YI_ttra = Info.ReloadTime;
    }

    /// <summary>
    /// Sets the reserve, then loads a clip out of it: 50 rounds with a clip of 30 leave 30 in the
    /// clip and 20 in reserve. While the gun is busy GunReloadAmmo returns early, so only the
    /// reserve is set, and an empty clip is reloaded once OnEnable runs.
    /// </summary>
    public void Init(int ammo)
    {
        Init();
        if (Info is null) return;
        CountAmmo = Math.Clamp(ammo, 0, Info.MaxCountAmmo);
        GunReloadAmmo();
        OnChange?.Invoke(this);
    }

    protected override void OnEnable()
    {
        if (!isInit || SG != StateGun.busy) return;
        SG = prevState;
        // Recomputes the state from the counts, because OnDisable dropped the pending step. A gun
        // put away during its pause comes back ready, and one put away during a reload starts that
        // reload over.
        CheckIsEmpty();
    }

    protected override void OnDisable()
    {
        if (!isInit) return;
        // The test keeps busy out of prevState; restoring busy would leave the gun stuck.
        if (SG != StateGun.busy) prevState = SG;
        SG = StateGun.busy;
        if (Data.IsAlive() && Data.AS.IsAlive()) Data.AS.Stop();
        pending = Pending.None;
    }

    /// <summary>
    /// Reading this fires the gun, so do not read it just to test the state; it is true only when a
    /// round was spent.
    /// </summary>
    public bool Shot => CheckStateGun;

    public bool CheckStateGun
    {
        get
        {
            switch (SG)
            {
                case StateGun.ready:
                    if (ViewEffect.IsAlive()) CombatFx.Restart(ViewEffect!);
                    PlayAudio(AC_Shot);
                    CurrentCountAmmoInCage--;
                    // Handlers run with the count already lowered but SG still ready, so they must
                    // not read Shot, which would fire again.
                    OnChange?.Invoke(this);
                    SG = StateGun.betweenshots;
                    Wait(YI_ttbs, Pending.TimeToBetweenShot);
                    return true;
                case StateGun.empty:
                    // Ammunition may have arrived without a change of state, as when
                    // SetUnlimitAmmo is set. This pull then starts the reload or makes the gun
                    // ready, but does not fire; the click is heard only if the gun is still empty.
                    CheckIsEmpty();
                    if (SG == StateGun.empty) PlayAudio(AC_Empty);
                    return false;
                default:
                    return false;
            }
        }
    }

    private void Wait(float seconds, Pending step)
    {
        pending = step;
        pendingAt = Clock.Time + (double)seconds;
        // Even a wait of zero seconds ends no earlier than the next frame.
        pendingFrame = Clock.FrameCount + 1;
    }

    protected override void Update()
    {
        if (pending == Pending.None || Clock.FrameCount < pendingFrame || Clock.Time < pendingAt - 1e-6) return;
        var step = pending;
        // Cleared before the step runs, because BeginReload and ReloadSound set a new pending step
        // that a later clear would erase.
        pending = Pending.None;
        switch (step)
        {
            case Pending.TimeToBetweenShot:
                if (CurrentCountAmmoInCage > 0) SG = StateGun.ready;
                else if (CountAmmo > 0 || UnlimitAmmo) BeginReload();
                else SG = StateGun.empty;
                break;
            case Pending.ReloadSound:
                PlayAudio(AC_Reload);
                ReloadAmmoAction?.Invoke();
                Wait(YI_ttra, Pending.ReloadDone);
                break;
            case Pending.ReloadDone:
                GunReloadAmmo();
                break;
        }
    }

    /// <summary>The reload: at once the state, a moment later the sound, after the reload time the fresh clip.</summary>
    private void BeginReload()
    {
        SG = StateGun.reload;
        // The tiny wait puts the sound and ReloadAmmoAction in a later frame than the change of
        // state; the full reload time is counted from there.
        Wait(yi_kostil, Pending.ReloadSound);
    }

    /// <summary>
    /// Fills the clip at once, with no timing. The loaded count replaces what the clip held and is
    /// not added to it: a reserve of 12 with a clip of 30 gives 12 in the clip and 0 in reserve.
    /// Unlimited ammunition leaves the reserve untouched.
    /// </summary>
    public void GunReloadAmmo()
    {
        if (SG == StateGun.busy || Info is null) return;
        if (UnlimitAmmo) CurrentCountAmmoInCage = Info.MaxCountAmmoInCage;
        else
        {
            int n = Math.Min(CountAmmo, Info.MaxCountAmmoInCage);
            CurrentCountAmmoInCage = n;
            CountAmmo -= n;
        }
        if (CurrentCountAmmoInCage > 0)
        {
            SG = StateGun.ready;
            // A direct call can come during a timed reload; its remaining step is dropped so that
            // it does not load a second clip from the reserve.
            if (pending is Pending.ReloadSound or Pending.ReloadDone) pending = Pending.None;
        }
        else SG = StateGun.empty;
        OnChange?.Invoke(this);
    }

    private void CheckIsEmpty()
    {
        if (CurrentCountAmmoInCage > 0) SG = StateGun.ready;
        else if (CountAmmo > 0 || UnlimitAmmo) BeginReload();
        else SG = StateGun.empty;
    }

    public int ChangeCountAmmo
    {
        get => CountAmmo;
        set
        {
            // Without a table row the limit is 0. With a limit of 90, a value of 120 becomes 90
            // and -5 becomes 0.
            int max = Info?.MaxCountAmmo ?? 0;
            CountAmmo = value < 0 ? 0 : Math.Min(value, max);
            // Only an empty gun reloads on new ammunition; in other states the reserve just grows.
            if (SG != StateGun.busy && SG == StateGun.empty && (CountAmmo > 0 || UnlimitAmmo)) BeginReload();
            OnChange?.Invoke(this);
        }
    }

    public bool SetUnlimitAmmo
    {
        set
        {
            UnlimitAmmo = value;
            OnChange?.Invoke(this);
        }
    }

    public int CurCountAmmoInCage
    {
        get => CurrentCountAmmoInCage;
        set
        {
            CurrentCountAmmoInCage = Math.Clamp(value, 0, Info?.MaxCountAmmoInCage ?? 0);
            OnChange?.Invoke(this);
        }
    }

    public int OverAllAmmo => CurrentCountAmmoInCage + CountAmmo;
    /// <summary>
    /// Looks at the reserve alone: it can be true while the clip still holds rounds.
    /// </summary>
    public bool IsEmpty => CountAmmo <= 0 && !UnlimitAmmo;
    public bool IsEmptyCage => CurrentCountAmmoInCage <= 0;
    public bool IsReloading => SG == StateGun.reload;
    public bool FullAmmo => UnlimitAmmo || (Info is not null && CountAmmo == Info.MaxCountAmmo);

    /// <summary>
    /// Switching the object on or off runs OnEnable or OnDisable, which make the actual change of
    /// SG.
    /// </summary>
    public void ActivePW() { if (SG == StateGun.busy) SceneObject.SetActive(true); }
    public void DeactivePW() { if (SG != StateGun.busy) SceneObject.SetActive(false); }

    public void PlayAudio(AudioClip? clip)
    {
        if (!EnableAudio || !Data.IsAlive() || !Data.AS.IsAlive()) return;
        var a = Data.AS;
        a.Stop();
        a.Clip = clip;
        a.Play();
    }
}
