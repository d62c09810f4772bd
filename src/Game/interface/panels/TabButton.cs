/*
 * Opens its panel on a click and raises ButtonPressed, on which TabButtonsControl closes the other
 * tabs through ClosePanel. A click on an open tab does nothing.
 */
using Engine;

namespace Game;

/// <summary>One tab of the information tabs: opening it shows its panel and tells the tab row.</summary>
public sealed class TabButton : Behaviour, IPointerClickHandler
{
    public event Action<TabButton>? ButtonPressed;
    public Image? btnIMG;
    public SceneObject? Panel;
    public Sprite? SpriteON, SpriteOff;
    public bool isOpen;
    public bool initIT;

    protected override void Awake() => Init();

    public void Init()
    {
        // OnClick may come before Awake, when the tab row opens its first tab. Without this guard
        // the later Awake would hide the panel just opened.
        if (initIT) return;
        initIT = true;
        btnIMG = GetComponent<Image>();
        ShowSprite();
        if (Panel.IsAlive()) Panel.SetActive(false);
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick()
    {
        if (isOpen) return;
        Init();
        isOpen = true;
        if (Panel.IsAlive()) Panel.SetActive(true);
        // isOpen is already true here, so a listener that clicks this tab again returns at once.
        ButtonPressed?.Invoke(this);
        ShowSprite();
    }

    public void ClosePanel()
    {
        if (!isOpen) return;
        isOpen = false;
        if (Panel.IsAlive()) Panel.SetActive(false);
        ShowSprite();
    }

    private void ShowSprite()
    {
        if (btnIMG.IsAlive()) btnIMG.Sprite = isOpen ? SpriteON : SpriteOff;
    }
}
