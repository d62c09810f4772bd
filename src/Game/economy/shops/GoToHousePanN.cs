/*
 * OpenPanel shows the question and remembers the building's kind and id in Type and nameID. The
 * answer comes through EnterToHouse or ClosePanel, which hide the panel and raise the apply or
 * cancel event. A second live instance destroys itself in Awake, so the first one stays in
 * Instance.
 */
using Engine;

namespace Game;

/// <summary>The entry panel: asks whether to go into a building, and says which answer the player gave.</summary>
public sealed class GoToHousePanN : Behaviour
{
    public static GoToHousePanN? Instance { get => WorldSingleton<GoToHousePanN>.Value; set => WorldSingleton<GoToHousePanN>.Value = value; }

    public DatCtrlMngr? DCManager;
    public EnterToBuildingPanelUI? EnterPanelUI;
    public Button? EnterButton, ExitButton;
    public Text? EnterPanelText;
    public ObjectType Type;
    public int nameID = -1;

    /// <summary>Per building kind: the Russian text, then the English one.</summary>
    public readonly Dictionary<ObjectType, string[]> Translations = [];

    public event Action? ApplyHousePanelEvent, CancelHousePanelEvent;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        InitTranslations();
        if (EnterPanelUI.IsAlive()) EnterPanelUI.Active(false);
    }

    public void InitTranslations()
    {
        // OpenPanel takes entry 0 when StaticData.RUL is true and entry 1 otherwise, so the order
        // matters.
        Translations[ObjectType.HOUSE] = [GameText.Get("entry.house", true), GameText.Get("entry.house", false)];
    }

    public void OpenPanel(ObjectType type, int id)
    {
        if (!EnterPanelUI.IsAlive()) return;
        EnterPanelUI.Active(true);
        // A kind without its own question asks the house's.
        if (EnterPanelText.IsAlive() && (Translations.TryGetValue(type, out var texts) || Translations.TryGetValue(ObjectType.HOUSE, out texts)))
            EnterPanelText.Content = texts[StaticData.RUL ? 0 : 1];
        Type = type;
        nameID = id;
    }

    /// <summary>
    /// Without a live DCManager the panel only closes, and no event is raised. nameID is left set,
    /// so listeners can still read which building was accepted.
    /// </summary>
    public void EnterToHouse()
    {
        if (EnterPanelUI.IsAlive()) EnterPanelUI.Active(false);
        if (!DCManager.IsAlive()) return;
        ApplyHousePanelEvent?.Invoke();
        UserAnalytics.PushMessageSent("USER_ACTION_EVENTS:{ Open " + Type + " }");
    }

    public void ClosePanel()
    {
        // The id is reset before the event, so cancel listeners see -1.
        nameID = -1;
        if (EnterPanelUI.IsAlive()) EnterPanelUI.Active(false);
        CancelHousePanelEvent?.Invoke();
    }
}
