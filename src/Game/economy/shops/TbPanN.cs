using Engine;

namespace Game;

public sealed class TbPanN : Behaviour
{
    public CategoryType PanelType;
}
