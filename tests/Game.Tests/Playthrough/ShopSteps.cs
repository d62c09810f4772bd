using Engine;

namespace Game.Tests.Playthrough;

/// <summary>The city's buildings as a player uses them: the gun shop's door and window (the garage and the paint shop: <see cref="GarageSteps"/>).</summary>
public static class ShopSteps
{
    public static CitySite Site(BuildingSiteKind kind) =>
        SceneObject.FindObjectsOfType<CitySite>().FirstOrDefault(s => s.Kind == kind) ?? throw new InvalidOperationException($"no {kind} in the city");

    /// <summary>Says yes at a door (its own panel on a first visit, the yes/no question after), closing the advert that follows.</summary>
    public static void SayYesAtTheDoor(Playthrough p, string what)
    {
        string yes = GameText.Get("building.yes"), enter = GameText.Get("entry.enter");
        p.Until($"the {what} asks whether to go in", () => p.FindText(yes) is not null || p.FindText(enter) is not null, 6);
        p.ClickText(p.FindText(yes) is not null ? yes : enter);
        // the rewarded video in the window is closed by its X, which the player does by habit
        p.Jump(1);
    }

    /// <summary>Walks onto the gun shop's door mat, goes in, buys the first gun shown with its price button and closes the window.</summary>
    public static void BuyAGun(Playthrough p)
    {
        var shop = Site(BuildingSiteKind.WeaponShop);
        p.MustWalkPath("the gun shop", shop.Entrance, 90, 1.0f, arrived: () => p.FindText(GameText.Get("building.yes")) is not null);
        SayYesAtTheDoor(p, "gun shop");
        var window = SceneObject.FindObjectOfType<SetUIShopNhouse>() ?? p.Fail<SetUIShopNhouse>("no shop window");
        p.Until("the shop window opens", () => window.SceneObject.ActiveInHierarchy && p.FindText("X") is not null, 5);
        int money = PlCtrl.I!.ControlMoney.Money;
        var guns = Table(StaticData.PD.OpenWeapons);
        // the buy button shows the price
        var buy = window.SceneObject.GetComponentsInChildren<Text>()
            .Where(t => t.IsActiveAndEnabled && t.Transform.Parent is { } b && b.SceneObject.Name == "Buy"
                && int.TryParse(t.Content.Trim(), out var n) && n > 0 && n <= money && Playthrough.Reachable(t.Transform))
            .FirstOrDefault() ?? p.Fail<Text>($"no price button in the shop window the wallet ({money}) can pay");
        int price = int.Parse(buy.Content.Trim(), System.Globalization.CultureInfo.InvariantCulture);
        p.Click(buy.Transform);
        p.Until("the purchase is paid", () => PlCtrl.I!.ControlMoney.Money == money - price, 3);
        if (Table(StaticData.PD.OpenWeapons) == guns) p.Fail("the purchase opened no gun");
        p.ClickText("X");
        p.Until("the shop window closes", () => !window.SceneObject.ActiveInHierarchy || p.FindText("X") is null, 3);
    }

    private static string Table(Dictionary<int, int> d) => string.Join(",", d.OrderBy(k => k.Key).Select(k => $"{k.Key}={k.Value}"));
}
