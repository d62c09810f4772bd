/*
 * Holds only references to a shop view's buttons, texts and images, with no logic of its own.
 */
using Engine;

namespace Game;

[NotPlaced("the older shop views, replaced by the one shop window")]
public sealed class MnViewScr : Behaviour
{
    public Button? BuyMoneyButton, BuyGemsButton, PrevButton, NextButton;
    public Text? MoneyPriceText, GemsPriceText;
    public Image? ItemImage, ButtonBackground, ButtonIcon;
}
