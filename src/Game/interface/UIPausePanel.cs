/*
 * Finds the panels below this object, numbers them by position and listens to their OnActive
 * events. Any request to open or close goes to the panel itself, whose event leads to
 * ShowPausePanel, where the screen, the pause and the Activity event are kept in step. Init must
 * run before panels can be addressed by id.
 */
using Engine;

namespace Game;

/// <summary>
/// The pause screen: a container of switchable panels of which at most one is open. Opening one shows the screen
/// and soft-pauses the game; closing it hides the screen and resumes.
/// </summary>
public sealed class UIPausePanel : Behaviour
{
    public static UIPausePanel? I { get => WorldSingleton<UIPausePanel>.Value; set => WorldSingleton<UIPausePanel>.Value = value; }

    public IPanelElementUI[] Elements = [];
    public bool isActive;
    public bool isInit;
    public bool IsEnable;
    public int activeElement = -1;
    public event Action<int, bool>? Activity;

    protected override void Awake()
    {
        if (!isInit) Init();
    }

    public void Init()
    {
        // Set before the object is switched on below, so an Awake raised by that does not start a
        // second Init.
        isInit = true;
        I = this;
        SceneObject.SetActive(true);
        SceneObject.SetActive(false);
        Elements = CollectElements();
        // The panels are closed before Active(true) subscribes, so these closings do not reach
        // ShowPausePanel.
        for (int i = 0; i < Elements.Length; i++)
        {
            Elements[i].ID = i;
            Elements[i].Active(false);
        }
        Active(true);
    }

    private IPanelElementUI[] CollectElements()
    {
        var list = new List<IPanelElementUI>();
        foreach (var c in Transform.Children) Walk(c, list);
        return list.ToArray();
        static void Walk(Transform t, List<IPanelElementUI> into)
        {
            into.AddRange(t.SceneObject.GetComponents<IPanelElementUI>());
            foreach (var c in t.Children) Walk(c, into);
        }
    }

    public void Active(bool state)
    {
        // Returning on an unchanged state keeps the handler from being added twice to a panel.
        if (isActive == state) return;
        isActive = state;
        foreach (var e in Elements)
        {
            if (!e) continue;
            if (state) e.OnActive += ShowPausePanel;
            else e.OnActive -= ShowPausePanel;
        }
    }

    public void ShowPausePanel(int id, bool state)
    {
        // The old panel is closed before activeElement takes the new id, because a closing event
        // handled here sets it to -1.
        if (state && activeElement != -1 && activeElement != id && activeElement < Elements.Length)
            Elements[activeElement].Active(false);
        activeElement = state ? id : -1;
        if (state == IsEnable) return;
        IsEnable = state;
        if (SceneObject.ActiveSelf != state) SceneObject.SetActive(state);
        GameController.Pause(state);
        Activity?.Invoke(id, IsEnable);
    }

    public void ActivePanelByID(int id, bool status)
    {
        if (id < 0 || id >= Elements.Length) return;
        Elements[id].Active(status);
    }

    public int GetActiveElement() => activeElement;
}
