using Engine;

namespace Game;

/// <summary>The information tabs: one tab open at a time, the first when the panel opens; the back sign shows away from it.</summary>
public sealed class TabButtonsControl : IPanelElementUI
{
    public TabButton[] TabButtons = [];
    public Image? Back;
    public int count;
    public TabButton? tmpBtn;

    private bool signed;

    protected override void Awake() => Signing();

    public void Signing()
    {
        if (signed) return;
        signed = true;
        count = TabButtons.Length;
        foreach (var b in TabButtons)
            if (b.IsAlive()) b.ButtonPressed += CheckPanels;
    }

    protected override void OnDestroy()
    {
        foreach (var b in TabButtons)
            if (b.IsAlive()) b.ButtonPressed -= CheckPanels;
    }

    protected override void OnEnable()
    {
        if (count == 0 || !TabButtons[0].IsAlive()) return;
        tmpBtn = TabButtons[0];
        tmpBtn.OnClick();
        ShowBack(false);
    }

    public void CheckPanels(TabButton sender)
    {
        foreach (var b in TabButtons)
            if (b.IsAlive() && b != sender) b.ClosePanel();
        ShowBack(count > 0 && sender != TabButtons[0]);
    }

    private void ShowBack(bool show)
    {
        if (Back.IsAlive()) Back.SceneObject.SetActive(show);
    }

    /// <summary>Restarts the game scene and asks for an interstitial advert.</summary>
    public void OnClickButtonReload()
    {
        if (GameController.Instance.IsAlive()) GameController.Instance.RESTART();
        ADSS.Ins.ShowCustomAd();
    }
}
