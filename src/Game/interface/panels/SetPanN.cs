/*
 * Keeps the sound and music buttons in step with AudioController. The volumes are the only state:
 * CheckUI reads them on enabling and after each switch, so no separate flag can disagree with
 * them.
 */
using Engine;

namespace Game;

/// <summary>The sound and music switches: each shows its "on" or "off" button by the volume.</summary>
public sealed class SetPanN : Behaviour
{
    public SceneObject? SoundOnButton, SoundOffButton, MusicOnButton, MusicOffButton;

    protected override void OnEnable() => CheckUI();

    public void CheckUI()
    {
        bool sound = AudioController.SoundVolume > 0f, music = AudioController.MusicVolume > 0f;
        if (SoundOnButton.IsAlive()) SoundOnButton.SetActive(sound);
        if (SoundOffButton.IsAlive()) SoundOffButton.SetActive(!sound);
        if (MusicOnButton.IsAlive()) MusicOnButton.SetActive(music);
        if (MusicOffButton.IsAlive()) MusicOffButton.SetActive(!music);
    }

    public void SwitchSound()
    {
        // The earlier level is not remembered: 0.4 goes to 0, and the next press gives 1.
        AudioController.SoundVolume = AudioController.SoundVolume > 0f ? 0f : 1f;
        CheckUI();
    }

    public void SwitchMusic()
    {
        AudioController.MusicVolume = AudioController.MusicVolume > 0f ? 0f : 1f;
        CheckUI();
    }
}
