/*
 * Carries the clip, settings and position that AudioController.PlaySound applies to a pooled
 * source.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A play request.</summary>
public sealed class AudioSourceInfo
{
    public AudioClip? Clip;
    public AudioData SettingsSource;
    public Vector3 Pos;
}
