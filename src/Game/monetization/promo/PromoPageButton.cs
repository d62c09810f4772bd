using Engine;

namespace Game;

/// <summary>The button of the developer's page: shown only while the promotion document asks for the page.</summary>
public sealed class PromoPageButton : Behaviour
{
    public const string Location = "Settings";

    protected override void OnEnable()
    {
        var promo = PromoSDK.I;
        if (!promo.IsAlive() || !promo!.NeedShowPage || string.IsNullOrEmpty(promo.PAGE_URL)) SceneObject.SetActive(false);
    }

    public void Open()
    {
        if (PromoSDK.I.IsAlive()) PromoSDK.I!.OpenBrowser(Location);
    }
}
