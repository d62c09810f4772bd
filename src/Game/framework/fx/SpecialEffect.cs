using Engine;

namespace Game;

/// <summary>Plays its sound where it stands each time it is enabled.</summary>
public class SpecialEffect : Behaviour
{
    public AudioClip? Sound;

    protected override void OnEnable() => AudioController.PlaySoundAtPosition(Sound, Transform.Position, AudioController.AS_3D, 1f, -1f);
}
