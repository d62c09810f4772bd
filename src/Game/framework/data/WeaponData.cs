/*
 * Turns a weapon's values into three bars, each a ratio to the same value in MaxStats, labelled by
 * position from the shared StatsName.
 */
using Engine;

namespace Game;

public sealed class WeaponData : TemplateData<WeaponInfo>
{
    private static readonly WorldStatic<List<string>> statsNameSlot = new(() => new List<string>());
    public static List<string> StatsName { get => statsNameSlot.Value; set => statsNameSlot.Value = value; }

    public override List<Stats> ViewStats(WeaponInfo item) =>
    [
        new(Label(0), Stats.Ratio(item.DamageInBody, MaxStats.DamageInBody)),
        new(Label(1), Stats.Ratio(item.MaxDistance, MaxStats.MaxDistance)),
        new(Label(2), Stats.Ratio(item.MaxCountAmmoInCage, MaxStats.MaxCountAmmoInCage)),
    ];

    /// <summary>
    /// With only two labels loaded, Label(2) gives an empty text instead of throwing.
    /// </summary>
    private static string Label(int i) => i < StatsName.Count ? StatsName[i] : "";
}
