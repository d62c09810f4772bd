/*
 * Gives clothes no stat bars: the list is empty for any item.
 */
namespace Game;

public sealed class ClothData : TemplateData<ClothInfo>
{
    public override List<Stats> ViewStats(ClothInfo item) => [];
}
