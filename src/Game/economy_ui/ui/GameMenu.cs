using Engine;

namespace Game;

/// <summary>The in-game canvas root; a restart places its loading panel under it.</summary>
public sealed class GameMenu : Behaviour
{
    public static GameMenu? Instance;

    /// <summary>The camera of the interface canvas (none for an overlay canvas).</summary>
    public static Camera? UICamera;

    public Transform? CanvasRoot;

    protected override void Awake()
    {
        Instance = this;
        if (!CanvasRoot) CanvasRoot = Transform;
        UICamera = GetComponentInParent<Canvas>()?.WorldCamera;
    }
}
