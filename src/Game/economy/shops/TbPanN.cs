/*
 * Holds one category value on a scene object, without any logic.
 */
using Engine;

namespace Game;

[NotPlaced("the older shop views, replaced by the one shop window")]
public sealed class TbPanN : Behaviour
{
    public CategoryType PanelType;
}
