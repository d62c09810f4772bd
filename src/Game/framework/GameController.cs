/*
 * Runs the scene-wide state of play: Awake resets time scale and the pause flag, then Start
 * chooses between arriving from the tutorial and a normal start. Pause passes a change on to time,
 * audio and the SetPause listeners, while RESTART saves and loads the scene again. The flag,
 * listeners and instance live in world statics, so static callers need no reference.
 */
using Engine;

namespace Game;

/// <summary>The game scene's controller: the soft-pause flag, restart, and the save at quit.</summary>
public sealed class GameController : Behaviour
{
    public const string LoadingPanelTemplate = "UI/LoadingPanel";

    private static readonly WorldStatic<bool> pausedSlot = new();
    public static bool Paused { get => pausedSlot.Value; set => pausedSlot.Value = value; }
    private static readonly WorldStatic<Action<bool>?> setPauseSlot = new();
    public static event Action<bool>? SetPause { add => setPauseSlot.Value += value; remove => setPauseSlot.Value -= value; }
    public static GameController? Instance { get => WorldSingleton<GameController>.Value; set => WorldSingleton<GameController>.Value = value; }

    public bool IsTutorial;

    protected override void Awake()
    {
        TmngrScr.SetScaleTime(1f);
        Instance = this;
        Paused = false;
    }

    protected override void Start()
    {
        // A one-shot flag: it is cleared here, so the next start takes the normal path, with the
        // colour's alpha 0 instead of 1.
        if (StaticData.ChangeTutorialOnGame)
        {
            StaticData.TutorialCarColor.A = 1f;
            StaticData.ChangeTutorialOnGame = false;
            UserAnalytics.PushMessageSent(AnalyticsTexts.TutorialToGame);
            return;
        }
        StaticData.TutorialCarColor.A = 0f;
        if (!IsTutorial) Promo();
    }

    public static void Pause(bool state)
    {
        // A repeated state stops here, so listeners hear changes only. The flag is set before they
        // run, so they read the new value from Paused.
        if (state == Paused) return;
        Paused = state;
        TmngrScr.Pause(state);
        AudioController.Pause(state);
        setPauseSlot.Value?.Invoke(state);
    }

    /// <summary>Saves and loads the game scene again behind a loading panel; the player data stay in memory.</summary>
    public void RESTART()
    {
        StaticData.SavePlayerData();
        UIPanelLoading? panel = null;
        var template = Resources.LoadTemplate(LoadingPanelTemplate);
        var root = GameMenu.Instance.IsAlive() ? GameMenu.Instance.CanvasRoot : null;
        if (template && root)
        {
            var go = Instantiate(template!, root, false);
            panel = go.GetComponent<UIPanelLoading>();
        }
        // The load starts even when no panel could be made; the panel only follows it.
        var load = SceneLoadAnalytics.SceneLoadAsync(SceneLoadAnalytics.GameScene);
        if (panel.IsAlive()) panel.StartLoading(load, true, false);
    }

    public void Promo()
    {
        _ = PromoSDK.I ? true : false;
    }

    protected override void OnApplicationQuit() => StaticData.SavePlayerData();
}
