/*
 * Carries one public integer on a scene object, without any logic.
 */
using Engine;

namespace Game;

public sealed class WrapuiScrN : Behaviour
{
    public int CATEGORIES_VISIBLE;
}
