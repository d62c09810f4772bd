using Engine;

namespace Game;

/// <summary>Test buttons that play a clip through the audio service at a target, in 2D or 3D, once or looping.</summary>
[NotPlaced("a level-editing tool")]
public sealed class TestAudio : Behaviour
{
    public AudioClip? Sound;
    public Transform? Target;

    public const float LoopSeconds = 10f;

    public int Play3DSound(bool unscale) => Play(AudioController.AS_3D, unscale, -1f);
    public int Play2DSound(bool unscale) => Play(0, unscale, -1f);
    public int Play3DLoopSound(bool unscale) => Play(AudioController.AS_3D | AudioController.AS_Loop, unscale, LoopSeconds);
    public int Play2DLoopSound(bool unscale) => Play(AudioController.AS_Loop, unscale, LoopSeconds);

    public void Pause(bool state) => AudioController.Pause(state);

    /// <summary>The type bits of a play: 1 positional, 2 looping, 4 on real time.</summary>
    public static int TypeOf(int bits, bool unscale) => bits | (unscale ? AudioController.AS_Unscale : 0);

    private int Play(int bits, bool unscale, float lifeTime)
    {
        var at = Target.IsAlive() ? Target.Position : Transform.Position;
        return AudioController.PlaySoundAtPosition(Sound, at, TypeOf(bits, unscale), 1f, lifeTime);
    }
}
