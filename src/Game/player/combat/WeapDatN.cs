/*
 * Holds two weapon lists and answers which gun fills a slot. CurrentWeapons are the guns carried,
 * and SetAvailableWeapon copies a reference from there into AvailableWeapons, the list that
 * selection reads. Awake initialises the carried guns, and the audio source found or added there
 * is registered in Start and released in OnDestroy.
 */
using Engine;

namespace Game;

/// <summary>A character's weapon store: the guns it carries and the guns it may choose, sharing one audio source.</summary>
public sealed class WeapDatN : Behaviour
{
    public AudioSource? AS;
    public int idAS = -1;
    public List<PropertiesWeapon> AvailableWeapons = [];
    public List<PropertiesWeapon> CurrentWeapons = [];

    protected override void Awake()
    {
        if (!AS) AS = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        for (int i = CurrentWeapons.Count - 1; i >= 0; i--)
            if (CurrentWeapons[i].IsAlive()) CurrentWeapons[i].Init();
    }

    protected override void Start() => idAS = AudioController.RegisterSource(AS, false);

    protected override void OnDestroy()
    {
        AudioController.UnRegisterSource(idAS);
        idAS = -1;
    }

    public bool CheckWeapon(WeaponsSubTypes slot, ref PropertiesWeapon? gun) => Find(CurrentWeapons, slot, ref gun);

    public bool CheckAvailableWeapon(WeaponsSubTypes slot, ref PropertiesWeapon? gun) => Find(AvailableWeapons, slot, ref gun);

    public bool CheckAvaialbleWeaponByKinds(WeaponsKinds kind)
    {
        foreach (var w in AvailableWeapons) if (w.IsAlive() && w.Type == kind) return true;
        return false;
    }

    public void AddWeapon(PropertiesWeapon gun)
    {
        PropertiesWeapon? had = null;
        // One gun per slot: a second gun with a SubType already found in the list is dropped
        // silently.
        if (!CheckWeapon(gun.SubType, ref had)) CurrentWeapons.Add(gun);
    }

    public void SetAvailableWeapon(WeaponsSubTypes slot)
    {
        PropertiesWeapon? gun = null;
        if (CheckAvailableWeapon(slot, ref gun)) return;
        if (CheckWeapon(slot, ref gun)) AvailableWeapons.Add(gun!);
    }

    private static bool Find(List<PropertiesWeapon> list, WeaponsSubTypes slot, ref PropertiesWeapon? gun)
    {
        // Searches from the end, so the latest match wins. Guns that are dead or not yet
        // initialised are passed over, and on a miss the caller's gun reference stays unchanged.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var w = list[i];
            if (w.IsAlive() && w.isInit && w.SubType == slot) { gun = w; return true; }
        }
        return false;
    }
}
