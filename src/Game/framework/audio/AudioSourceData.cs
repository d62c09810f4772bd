/*
 * Ties a source to its ID, remaining time and pause flags while AudioController plays or merely
 * tracks it.
 */
using Engine;

namespace Game;

/// <summary>One managed source.</summary>
public sealed class AudioSourceData
{
    public Transform? TF;
    public SceneObject? GO;
    public AudioSource? AS;
    public PoolElement<AudioSourceData>? pool;
    public float LifeTime, CurLifeTime;
    public bool UnscaleTime, IsPool, UnLimit;
    public int ID;
}
