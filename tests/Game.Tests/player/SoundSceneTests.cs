/*
 * Checks where sounds are heard and played in the game scene that GameRun loads, and what a pause
 * does to them. The constructor resets the static screen and input state and then runs to the
 * game, so each test starts in play. Tests feed keys through Frame, change the scene, and look for
 * the result in AudioController.ActiveElements or the active listener.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Player;

/// <summary>What the player hears on the real game scene.</summary>
public class SoundSceneTests : IDisposable
{
    private readonly GameRun run = new();
    private readonly AudioClip clip = AudioClip.Synthesise("beep", 2f, t => MathF.Sin(t * 3000f), 8000);

    public SoundSceneTests()
    {
        Screen.Reset();
        Input.Reset();
        run.RunToGame();
    }

    /// <summary>
    /// Input is static, so it is cleared again after the run, and a key left down cannot reach the
    /// next test.
    /// </summary>
    public void Dispose() { run.Dispose(); Input.Reset(); }

    private void Frame(Action? feed = null)
    {
        // BeginFrame comes first, so the keys fed next belong to the frame that is about to run.
        Input.BeginFrame();
        feed?.Invoke();
        run.Frames(1);
    }

    [Fact]
    public void The_listener_is_on_the_player_or_on_what_he_drives()
    {
        Frame();
        var ears = AudioListener.Active!.Transform;
        Assert.Equal("AudioListener", ears.SceneObject.Name);
        Assert.True(Vector3.Distance(PlScrN.Info!.TF.Position, ears.Position) < 0.01f, "the listener is not on the player");
        var car = new SceneObject("Car").Transform;
        // At 30 units away, a listener that stayed on the player would miss the 0.01 tolerance by
        // far.
        car.Position = PlScrN.Info.TF.Position + new Vector3(30, 0, 0);
        PlScrN.CurrentObjectPlayerControl = car;
        Frame();
        Assert.True(Vector3.Distance(car.Position, ears.Position) < 0.01f, "the listener does not follow the car");
    }

    [Fact]
    public void Closing_the_pause_screen_leaves_a_source_its_owner_paused_paused()
    {
        AudioController.RegisterFreeSource(out var own);
        own!.Clip = clip;
        own.Play();
        // The owner pauses its source before the game does, so it has to stay paused when the
        // game's pause ends.
        own.Pause();
        // A press and a release take a frame each; the first pair opens the pause screen, the
        // second pair closes it.
        Frame(() => Input.SetKey(KeyCode.Escape, true));
        Frame(() => Input.SetKey(KeyCode.Escape, false));
        Assert.True(GameController.Paused);
        int late = AudioController.PlaySoundAtPosition(clip, Vector3.Zero, AudioController.AS_3D, 1f, 2f);
        Frame(() => Input.SetKey(KeyCode.Escape, true));
        Frame(() => Input.SetKey(KeyCode.Escape, false));
        Assert.False(GameController.Paused);
        Assert.True(own.IsPaused, "the pause's end resumed a source its owner had paused");
        var started = AudioController.ActiveElements.First(r => r.ID == late);
        Assert.True(started.AS!.IsPlaying, "a sound started during the pause stays silent");
    }

    [Fact]
    public void A_special_effect_plays_its_sound_where_it_is_shown()
    {
        var fx = new SceneObject("Blast");
        // The effect is off until its place and sound are set, because switching it on is what
        // plays the sound.
        fx.SetActive(false);
        fx.Transform.Position = new Vector3(3, 1, 4);
        fx.AddComponent<SpecialEffect>().Sound = clip;
        int before = AudioController.ActiveElements.Count;
        fx.SetActive(true);
        Assert.Equal(before + 1, AudioController.ActiveElements.Count);
        // A new sound is added at the end of the list, so the last element is the one just
        // started.
        var played = AudioController.ActiveElements[^1];
        Assert.Same(clip, played.AS!.Clip);
        Assert.Equal(new Vector3(3, 1, 4), played.TF!.Position);
    }

    [Fact]
    public void A_car_that_blows_up_is_heard_where_it_burst()
    {
        var car = SceneObject.FindObjectsOfType<CrLScrN>().First(c => c.SceneObject.ActiveInHierarchy && !c.Immortal);
        // The position is read before the damage, and the blast may lie up to 3 units from it.
        var at = car.Transform.Position;
        car.SetDamage(1e6f);
        var blast = Assert.Single(AudioController.ActiveElements, e => e.AS!.Clip == GameSounds.Blast);
        Assert.True(Vector3.Distance(at, blast.TF!.Position) < 3f);
        Assert.Equal(1f, blast.AS!.SpatialBlend);
    }
}
