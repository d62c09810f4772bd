/*
 * Holds one spawn position and a rotation in Euler angles.
 */
using System.Numerics;

namespace Game;

[Serializable]
public class InteractiveObjectPlace
{
    public Vector3 pos;
    public Vector3 rot;
}
