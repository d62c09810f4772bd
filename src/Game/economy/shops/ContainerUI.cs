/*
 * Holds references to a shop window's buttons, labels and sliders. Its only logic is Awake, which
 * starts an empty category list and looks for a missing clothes label among the button's children.
 */
using Engine;

namespace Game;

/// <summary>The older shop window's scene references.</summary>
[NotPlaced("the older shop views, replaced by the one shop window")]
public sealed class ContainerUI : IPanelElementUI
{
    public Button? WeaponsButton, CarsButton, ClothesButton;
    public SceneObject? MoneyPanel, CategoryScroll;
    public Button? PrevButton, NextButton, SeatButton, DressClothesButton, BuyButton;
    public Text? NameText, LockText, SlotText, PriceText, ClothesButtonText;
    public Image? CurrencyIcon, ButtonIcon;
    public Text?[] StatHeaders = [];
    public Slider?[] StatSliders = [];
    public List<CatContNN> CategoriesContainers = null!;

    protected override void Awake()
    {
        // The list is null until this runs, despite its non-nullable type, so it can be read only
        // after Awake.
        CategoriesContainers = [];
        if (!ClothesButtonText.IsAlive() && DressClothesButton.IsAlive())
            ClothesButtonText = DressClothesButton.SceneObject.GetComponentInChildren<Text>(true);
    }
}
