/*
 * Builds a car's three shop bars, each a stat divided by the category maximum: health 50 against
 * 100 gives 0.5, and a maximum of zero gives 0.
 */
using Engine;

namespace Game;

public sealed class CarStatsData : TemplateData<CarStatsInfo>
{
    private static readonly WorldStatic<List<string>> statsNameSlot = new(() => new List<string>());
    public static List<string> StatsName { get => statsNameSlot.Value; set => statsNameSlot.Value = value; }

    public override List<Stats> ViewStats(CarStatsInfo item) =>
    [
        new(Label(0), Stats.Ratio(item.MaxHealth, MaxStats.MaxHealth)),
        new(Label(1), Stats.Ratio(item.MaxSpeed, MaxStats.MaxSpeed)),
        new(Label(2), Stats.Ratio(item.MaxControl, MaxStats.MaxControl)),
    ];

    /// <summary>
    /// A label list that is too short gives a blank label instead of an exception.
    /// </summary>
    private static string Label(int i) => i < StatsName.Count ? StatsName[i] : "";
}
