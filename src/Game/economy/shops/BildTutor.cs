using Engine;

namespace Game;

/// <summary>
/// The house's first-visit tutorial. Until it has been seen, the home door asks through the entry panel instead of
/// the usual entry dialog (one question at the door, never two); entering opens the house and walks through its
/// buttons one at a time, every other button of the window locked. Seeing it to the end is kept in the save, and
/// the door then asks as every other door does.
/// </summary>
public sealed class BildTutor : Behaviour, ITutorialScheme
{
    public const string SeenKey = "HousePanelTutorial";

    public TutorialStep[] StepsForTutorial = [];
    public readonly List<EventTrigger> LockedObjects = [];
    public MapInteractiveObject? HomeDoor;
    public SceneObject? BuildingPanelUI;
    public Text? HintText;
    public int current;
    public bool isTutorialCompleted;
    public bool isRussian;
    private bool running;

    public bool IsRunning => running;

    protected override void Start() => InitTutorial();

    public void InitTutorial()
    {
        isRussian = StaticData.RUL;
        isTutorialCompleted = Prefs.GetInt(SeenKey, 0) == 1;
        ShowHint(null);
        if (!HomeDoor.IsAlive() || isTutorialCompleted) return;
        HomeDoor.Enter -= HomeDoor.EnterToZone;
        HomeDoor.Enter += AddEvents;
    }

    protected override void OnDestroy() => DeleteEvents();

    public void AddEvents()
    {
        var panel = GoToHousePanN.Instance;
        if (!panel.IsAlive() || !HomeDoor.IsAlive()) return;
        panel.OpenPanel(HomeDoor.Type, HomeDoor.ID);
        DeleteEvents();
        panel.ApplyHousePanelEvent += StartTutorial;
        panel.CancelHousePanelEvent += DeleteEvents;
    }

    public void DeleteEvents()
    {
        var panel = GoToHousePanN.Instance;
        if (!panel.IsAlive()) return;
        panel.ApplyHousePanelEvent -= StartTutorial;
        panel.CancelHousePanelEvent -= DeleteEvents;
    }

    public void StartTutorial()
    {
        DeleteEvents();
        if (isTutorialCompleted) return;
        if (HomeDoor.IsAlive())
        {
            HomeDoor.AnalyticMessage();
            if (CtrlHouseN.I.IsAlive()) CtrlHouseN.I.ActiveByID(HomeDoor.ID);
        }
        // A house with nothing to show opens no window: the door asks again next time.
        if (BuildingPanelUI.IsAlive() && !BuildingPanelUI.ActiveInHierarchy) return;
        if (BuildingPanelUI.IsAlive())
        {
            LockedObjects.Clear();
            LockedObjects.AddRange(BuildingPanelUI.GetComponentsInChildren<EventTrigger>().Where(t => t.SceneObject.ActiveInHierarchy));
        }
        if (StepsForTutorial.Length == 0) { EndTutorial(); return; }
        running = true;
        current = 0;
        SetCurrentStep();
    }

    private void SetCurrentStep()
    {
        var step = StepsForTutorial[current];
        var element = step.HighlightedElement;
        if (element.IsAlive())
        {
            element.SetCallback(NextStep);
            element.SetForeground(true, step.ElementAnimationType);
        }
        LockButtons(element.IsAlive() ? element.SelfButton : null, false);
        ShowHint(step.RuEn is { Length: 2 } t ? t[isRussian ? 0 : 1] : null);
    }

    public void LockButtons(EventTrigger? unlockedButton, bool unlockAll)
    {
        foreach (var b in LockedObjects)
            if (b.IsAlive()) b.Enabled = unlockAll || (unlockedButton is not null && b == unlockedButton);
    }

    public void NextStep()
    {
        if (!running) return;
        StopStep();
        current++;
        if (current < StepsForTutorial.Length) SetCurrentStep();
        else EndTutorial();
    }

    private void StopStep()
    {
        var element = StepsForTutorial[current].HighlightedElement;
        if (!element.IsAlive()) return;
        element.SetForeground(false, AnimationsInCanvas.TypeAnimation.SwipeImage);
        element.RemoveCallback(NextStep);
    }

    public void EndTutorial()
    {
        running = false;
        isTutorialCompleted = true;
        Prefs.SetInt(SeenKey, 1);
        Prefs.Save();
        if (HomeDoor.IsAlive())
        {
            HomeDoor.Enter -= AddEvents;
            HomeDoor.Enter -= HomeDoor.EnterToZone;
            HomeDoor.Enter += HomeDoor.EnterToZone;
        }
        LockButtons(null, true);
        ShowHint(null);
    }

    protected override void Update()
    {
        // The window went away mid-way (the player died, a scene change): unlock it and ask again at the next visit.
        if (!running || !BuildingPanelUI.IsAlive() || BuildingPanelUI.ActiveInHierarchy) return;
        StopStep();
        running = false;
        LockButtons(null, true);
        ShowHint(null);
    }

    private void ShowHint(string? text)
    {
        if (!HintText.IsAlive()) return;
        HintText.Content = text ?? "";
        var strip = HintText.Transform.Parent;
        if (strip is not null) strip.SceneObject.SetActive(!string.IsNullOrEmpty(text));
    }
}
