using Engine;

namespace Game;

/// <summary>What a side mission pays, by entry name in the order the entries were added. Shared by every copy of a record.</summary>
public sealed class OSMReward
{
    public const string Money = "money";
    public const string AmmoM16 = "ammo_m16";

    public readonly OrderedDictionary<string, int> Rewards = new();

    public void Add(string name, int count)
    {
        if (!Rewards.TryAdd(name, count))
            EditorDebugError.AnyError(typeof(OSMReward), "reward entry \"" + name + "\" added twice", true);
    }

    public int Amount(string name) => Rewards.TryGetValue(name, out var n) ? n : 0;

    /// <summary>
    /// Pays the bag: money into the wallet; the rifle rounds the player was promised go to his M16 or, while he
    /// carries none, to the saved rounds that wait for it.
    /// </summary>
    public void Get()
    {
        var hub = PlCtrl.I;
        foreach (var (name, count) in Rewards)
        {
            if (name == Money)
            {
                if (hub.IsAlive()) hub!.ControlMoney.Money = hub.ControlMoney.Money + count;
                else StaticData.PD.Money += count;
            }
            else if (name == AmmoM16 && count > 0)
            {
                if (hub is not null && hub.IsAlive() && hub.ControlWeapon.GetWeaponByKind(WeaponsKinds.RifleM16) is not null)
                    hub!.ControlWeapon.AddWeaponAmmo(WeaponsKinds.RifleM16, count);
                else
                {
                    var saved = StaticData.PD.CountAmmoWeapons;
                    saved[(int)WeaponsKinds.RifleM16] = Math.Max(0, saved.GetValueOrDefault((int)WeaponsKinds.RifleM16)) + count;
                }
            }
        }
    }
}
