/*
 * Switches one button between two looks: SetPrice shows the price and icon and hides the message,
 * SetMessage does the reverse. Both also replace the callback, so what a click does changes
 * together with the look. The trigger is subscribed in Start and released in OnDestroy.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The older views' buy button: a price with its currency, or a message in its place.</summary>
[NotPlaced("the older shop views, replaced by the one shop window")]
public sealed class SetUIbuyBTN : Behaviour
{
    public Image? ImgButton, IconCurrency;
    public Text? PriceText, Message;
    public UIPointerDownUpElements? ButtonTrigger;
    public Action? callback;

    protected override void Start()
    {
        if (ButtonTrigger.IsAlive()) ButtonTrigger.Callback += OnButton;
    }

    protected override void OnDestroy()
    {
        // Tests only for null, not for being alive, so the handler is removed even from a trigger
        // already destroyed.
        if (ButtonTrigger is not null) ButtonTrigger.Callback -= OnButton;
    }

    public void OnButton(int id, bool pressed)
    {
        // Runs on release; a null action leaves the button without effect.
        if (!pressed) callback?.Invoke();
    }

    public void SetPrice(int price, Action? action, CurrencyType currency)
    {
        callback = action;
        var sprites = SpriteData.I;
        if (IconCurrency.IsAlive())
        {
            // Any currency other than MONEY gets the gems picture.
            IconCurrency.Sprite = sprites.IsAlive() ? currency == CurrencyType.MONEY ? sprites.Money : sprites.Gems : null;
            IconCurrency.SceneObject.SetActive(true);
        }
        if (PriceText.IsAlive())
        {
            PriceText.Content = price.ToString(CultureInfo.InvariantCulture);
            PriceText.SceneObject.SetActive(true);
        }
        if (Message.IsAlive()) Message.SceneObject.SetActive(false);
    }

    public void SetMessage(string text, Action? action)
    {
        callback = action;
        if (Message.IsAlive())
        {
            Message.Content = text;
            Message.SceneObject.SetActive(true);
        }
        if (PriceText.IsAlive()) PriceText.SceneObject.SetActive(false);
        if (IconCurrency.IsAlive()) IconCurrency.SceneObject.SetActive(false);
    }
}
