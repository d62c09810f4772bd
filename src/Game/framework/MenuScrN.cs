/*
 * Takes the player from the menu into the game without a click. Start subscribes AsyncLoading to
 * EndLoadPD and then plays at once: the panels are swapped and a routine asks for the player data.
 * When EndLoadPD is raised, AsyncLoading starts the scene load and keeps it in asy, which the
 * routine hands to the loading panel.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The menu: reads the save and loads the game scene behind the loading panel, without waiting for the player.</summary>
public sealed class MenuScrN : Behaviour
{
    public SceneObject? MenuPanel;
    public UIPanelLoading? LoadingPanel;
    public SceneLoad? asy;
    public bool playTutorial;

    /// <summary>
    /// Both events begin with an empty handler, so raising them needs no null test.
    /// </summary>
    public event Action OnLoadMenu = delegate { };
    public event Action ClickButtonPlay = delegate { };
    private bool subscribed;

    protected override void Start()
    {
        StaticData.ChangeTutorialOnGame = false;
        Application.KeepScreenAwake = true;
        TmngrScr.SetScaleTime(1f);
        if (LoadingPanel.IsAlive()) LoadingPanel.SceneObject.SetActive(false);
        if (MenuPanel.IsAlive()) MenuPanel.SetActive(true);
        StaticData.UseLocalData();
        // Must come before OnClickButtonPlay below, whose routine requests the data this event
        // answers.
        StaticData.EndLoadPD += AsyncLoading;
        subscribed = true;
        if (!Prefs.HasKey("Tutorial")) Prefs.SetInt("Tutorial", 0);
        OnLoadMenu();
        OnClickButtonPlay();
    }

    public void OnClickButtonPlay() => PlayGameStart(0);

    public void PlayGameStart(int tutorial)
    {
        // True while the stored value is 0, which Start writes when the key is absent, so a first
        // run gives true.
        playTutorial = Prefs.GetInt("Tutorial", 0) == 0;
        PrepareLoading();
        StartRoutine("StartLoading");
    }

    public void PrepareLoading()
    {
        if (MenuPanel.IsAlive()) MenuPanel.SetActive(false);
        if (LoadingPanel.IsAlive()) LoadingPanel.SceneObject.SetActive(true);
        ClickButtonPlay();
    }

    private IEnumerator StartLoading()
    {
        // Lets the frame that switched the panels end before the data are requested.
        yield return WaitForEndOfFrame.Instance;
        StaticData.LoadPlayerData();
        // Passes whatever AsyncLoading has stored by now, so this must follow LoadPlayerData.
        if (LoadingPanel.IsAlive()) LoadingPanel.StartLoading(asy, true, false);
    }

    public void AsyncLoading()
    {
        // Unsubscribing first makes one subscription start one scene load, however often the event
        // is raised.
        Unsubscribe();
        asy = SceneLoadAnalytics.SceneLoadAsync(SceneLoadAnalytics.GameScene);
    }

    public void BackMenuIfFailLoad()
    {
        UserAnalytics.PushMessageSent("Возвращение в меню при ошибке загрузки");
        if (MenuPanel.IsAlive()) MenuPanel.SetActive(true);
        if (LoadingPanel.IsAlive()) LoadingPanel.SceneObject.SetActive(false);
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        StaticData.EndLoadPD -= AsyncLoading;
    }

    // A menu left before its load ended must not start a load from the next visit.
    protected override void OnDestroy() => Unsubscribe();
}
