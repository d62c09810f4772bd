using Engine;

namespace Game;

/// <summary>The in-game canvas root; a restart places its loading panel under it.</summary>
public sealed class GameMenu : Behaviour
{
    public static GameMenu? Instance;

    public Transform? CanvasRoot;

    protected override void Awake()
    {
        Instance = this;
        if (!CanvasRoot) CanvasRoot = Transform;
    }
}
