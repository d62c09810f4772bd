/*
 * Awake publishes the menu and its canvas camera for other code, and Start then initialises the
 * game and pause panels if they are there. OnMenu is the way out to the menu scene, and OnDestroy
 * withdraws what Awake published.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The in-game canvas root: publishes the canvas camera, starts the HUD and the pause screen, leaves for the menu.</summary>
public sealed class GameMenu : Behaviour
{
    public static GameMenu? Instance { get => WorldSingleton<GameMenu>.Value; set => WorldSingleton<GameMenu>.Value = value; }

    /// <summary>The camera of the interface canvas (none for an overlay canvas).</summary>
    private static readonly WorldStatic<Camera?> uiCameraSlot = new();
    public static Camera? UICamera { get => uiCameraSlot.Value; set => uiCameraSlot.Value = value; }

    public UIGamePanel? GamePanel;
    public UIPausePanel? PausePanel;
    public Transform? CanvasRoot;
    public Canvas? Canvas;
    public RectTransform? ParentTakenMoneyView;

    protected override void Awake()
    {
        Instance = this;
        if (!CanvasRoot) CanvasRoot = Transform;
        // The parents are searched only when the field is null; if no canvas is found, UICamera
        // becomes null, as for an overlay canvas.
        Canvas ??= GetComponentInParent<Canvas>();
        UICamera = Canvas.IsAlive() ? Canvas.WorldCamera : null;
    }

    protected override void Start()
    {
        if (GamePanel.IsAlive()) GamePanel.Init();
        if (PausePanel.IsAlive()) PausePanel.Init();
    }

    public void SetParentTakenMoneyView(RectTransform? obj)
    {
        if (!obj || !ParentTakenMoneyView) return;
        obj!.SetParent(ParentTakenMoneyView, true);
        // Set after the reparenting, which can change the local scale.
        obj.LocalScale = Vector3.One;
    }

    public void OnMenu()
    {
        // The save comes first, before the scene change begins.
        StaticData.SavePlayerData();
        SceneLoadAnalytics.SceneLoad(SceneLoadAnalytics.MenuScene);
    }

    protected override void OnDestroy()
    {
        // Another menu may already own both slots; then they are left alone.
        if (Instance == this) { Instance = null; UICamera = null; }
    }
}
