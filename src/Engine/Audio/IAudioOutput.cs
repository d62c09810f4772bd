namespace Engine;

/// <summary>What a device does with the model: the desktop mixes sources into its stream.</summary>
public interface IAudioOutput
{
    void Started(AudioSource source);
    void Mix(AudioSystem system, float deltaSeconds);
}
