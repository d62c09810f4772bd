/*
 * Pairs one object to copy with the places for its copies.
 */
using Engine;

namespace Game;

[Serializable]
public class InteractiveObjectEntry
{
    public SceneObject? Obj;
    public List<InteractiveObjectPlace> Positions = [];
}
