using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=cutscene, never in the normal game): a second after the game starts the sample
/// cutscene plays where the player stands.
/// </summary>
public sealed class StoryDemo : Behaviour
{
    public string Mode = "";
    private float t;
    private int step;

    protected override void Update()
    {
        t += Clock.UnscaledDeltaTime;
        if (step != 0 || t < 1f || !PlScrN.Info.IsAlive()) return;
        step = 1;
        if (Mode == "cutscene") CutsceneSample.PlayHere();
    }
}
