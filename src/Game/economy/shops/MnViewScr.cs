using Engine;

namespace Game;

public sealed class MnViewScr : Behaviour
{
    public Button? BuyMoneyButton, BuyGemsButton, PrevButton, NextButton;
    public Text? MoneyPriceText, GemsPriceText;
    public Image? ItemImage, ButtonBackground, ButtonIcon;
}
