using System.Numerics;
using Engine;

namespace Game;

/// <summary>Puts a scripted fighter back where a drifting looped animation began.</summary>
public class CheatKostilForAnimatorLoop : Behaviour
{
    public Vector3 posBeforePop;
}
