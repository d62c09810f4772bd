/*
 * Runs the whole game up to its game scene and then checks two hooks there: buying a car with the
 * player's money, and asking the object pool for a template that is null or destroyed.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Framework;

/// <summary>Hooks of the game scene that shops and spawners rely on.</summary>
public class HooksSceneTests
{
    [Theory]
    [InlineData(1000, 300, true, 700)]
    [InlineData(200, 300, false, 200)]
    public void A_purchase_pays_from_the_players_wallet(int money, int price, bool bought, int left)
    {
        using var run = new GameRun();
        run.RunToGame();
        PlCtrl.I!.ControlMoney.Money = money;
        var car = new CarModel2 { price = price };
        int noMoney = 0;
        car.NoMoneyEvent += () => noMoney++;
        // Setting the flag is what makes the purchase, so the money, the price and the handler
        // must be in place before it. With 1000 and a price of 300, 700 is left; with 200 nothing
        // is taken and the event is raised once.
        car.isBuy = true;
        Assert.Equal(bought, car.bought);
        Assert.Equal(bought ? 0 : 1, noMoney);
        Assert.Equal(left, StaticData.PD.Money);
    }

    [Fact]
    public void The_pool_reports_a_missing_template_and_gives_none()
    {
        using var run = new GameRun();
        run.ExpectReport("the template is missing");
        run.RunToGame();
        var gone = new SceneObject("Gone");
        // Destroyed at once, so the reference is not null but its object is gone.
        EngineObject.DestroyImmediate(gone);
        Assert.Null(ObjPoolScrN.Spawn(null, Vector3.Zero, Quaternion.Identity));
        Assert.Null(ObjPoolScrN.Spawn(gone, Vector3.Zero, Quaternion.Identity));
        Assert.Null(ObjPoolScrN.Spawn<Transform>(null, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, ObjPoolScrN.CountPooled(null));
        Assert.Equal(0, ObjPoolScrN.CountSpawned(gone));
        Assert.Empty(ObjPoolScrN.GetSpawned(null, null, false));
        Assert.Empty(ObjPoolScrN.GetPooled<Transform>(null, null, false));
        // One report for each of the seven pool calls above.
        Assert.Equal(7, run.Reports.Count(r => r.Contains("template is missing")));
        run.Frames(2); // the game goes on
    }
}
