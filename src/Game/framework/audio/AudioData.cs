namespace Game;

/// <summary>The settings of one sound.</summary>
public struct AudioData
{
    public float Volume, Pitch, MinDist, MaxDist, LifeTime, Blend3DSound;
    public int Type;
}
