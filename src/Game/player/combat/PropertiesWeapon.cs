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
    private WaitForSeconds? YI_ttbs, YI_ttra;
    public bool isInit;
    public StateGun SG = StateGun.busy;
    public StateGun prevState = StateGun.ready;
    private Routine? curAction;
    private readonly WaitForSeconds yi_kostil = new(0.0001f);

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
            EditorDebugError.AnyError(typeof(PropertiesWeapon), "no weapon row for kind " + (int)Type + " on " + SceneObject.Name, false);
            SG = StateGun.busy;
            return;
        }
        isInit = true;
        SubType = (WeaponsSubTypes)Info.Type;
        SG = StateGun.busy;
        prevState = StateGun.ready;
        if (IsActiveAndEnabled || (Enabled && SceneObject.ActiveInHierarchy)) SG = StateGun.ready;
        YI_ttbs = new WaitForSeconds(Info.BetweenShots);
        YI_ttra = new WaitForSeconds(Info.ReloadTime);
    }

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
        CheckIsEmpty();
    }

    protected override void OnDisable()
    {
        if (!isInit) return;
        if (SG != StateGun.busy) prevState = SG;
        SG = StateGun.busy;
        if (Data.IsAlive() && Data.AS.IsAlive()) Data.AS.Stop();
        StopAllRoutines();
        curAction = null;
    }

    public bool Shot => CheckStateGun;

    public bool CheckStateGun
    {
        get
        {
            switch (SG)
            {
                case StateGun.ready:
                    if (ViewEffect.IsAlive())
                    {
                        // A flash still showing restarts.
                        ViewEffect.SetActive(false);
                        ViewEffect.SetActive(true);
                    }
                    PlayAudio(AC_Shot);
                    CurrentCountAmmoInCage--;
                    OnChange?.Invoke(this);
                    StartRoutine(TimeToBetweenShot());
                    return true;
                case StateGun.empty:
                    CheckIsEmpty();
                    if (SG == StateGun.empty) PlayAudio(AC_Empty);
                    return false;
                default:
                    return false;
            }
        }
    }

    private IEnumerator<object?> TimeToBetweenShot()
    {
        SG = StateGun.betweenshots;
        yield return YI_ttbs;
        if (CurrentCountAmmoInCage > 0) SG = StateGun.ready;
        else if (CountAmmo > 0 || UnlimitAmmo) BeginReload();
        else SG = StateGun.empty;
    }

    private void BeginReload()
    {
        if (curAction is not null) StopRoutine(curAction);
        curAction = StartRoutine(ReloadAmmo());
    }

    private IEnumerator<object?> ReloadAmmo()
    {
        SG = StateGun.reload;
        yield return yi_kostil;
        PlayAudio(AC_Reload);
        ReloadAmmoAction?.Invoke();
        yield return YI_ttra;
        curAction = null;
        GunReloadAmmo();
    }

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
            if (curAction is not null) { StopRoutine(curAction); curAction = null; }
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
            int max = Info?.MaxCountAmmo ?? 0;
            CountAmmo = value < 0 ? 0 : Math.Min(value, max);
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
    public bool IsEmpty => CountAmmo <= 0 && !UnlimitAmmo;
    public bool IsEmptyCage => CurrentCountAmmoInCage <= 0;
    public bool IsReloading => SG == StateGun.reload;
    public bool FullAmmo => UnlimitAmmo || (Info is not null && CountAmmo == Info.MaxCountAmmo);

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
