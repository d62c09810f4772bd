using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

[Serializable]
public class InteractiveObjectPlace
{
    public Vector3 pos;
    public Vector3 rot;
}
