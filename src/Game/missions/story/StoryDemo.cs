using Engine;

namespace Game;

/// <summary>
/// For screenshots (never in the normal game): GRITSTONE_DEMO=cutscene plays the sample cutscene where the player
/// stands a second after the game starts; GRITSTONE_DEMO=tasks puts the interface prototypes up, shows a quick message,
/// and after a few seconds presses the task list's mode button, then its order button.
/// </summary>
public sealed class StoryDemo : Behaviour
{
    public string Mode = "";
    private float t;
    private int step;
    private PrototypesUi.Panels? panels;

    protected override void Update()
    {
        t += Clock.UnscaledDeltaTime;
        if (!PlScrN.Info.IsAlive()) return;
        if (step == 0 && t >= 1f)
        {
            step = 1;
            if (Mode == "cutscene") CutsceneSample.PlayHere();
            if (Mode == "tasks" && SceneObject.FindObjectOfType<GameMenu>() is { CanvasRoot: { } root })
            {
                panels = PrototypesUi.Build(root);
                panels.Message.SetText(GameText.Get("cond.money.title"), 0f);
            }
        }
        if (panels is null) return;
        if (step == 1 && t >= 5f) { step = 2; panels.ModeButton.OnClick.Invoke(); }
        if (step == 2 && t >= 7f) { step = 3; panels.OrderButton.OnClick.Invoke(); }
    }
}
