/*
 * Pays a picked-up bundle of money into the player's wallet. The base class installs
 * ConditionsTakeDropObject as the trigger's condition, and EnterToTrigger then stops the expiry,
 * settles the amount, pays, shows it and destroys the bundle.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>A bundle of money: walked or driven through by the player, it pays into the wallet and shows the amount rising.</summary>
public sealed class MoneyCash : DropObject
{
    public int CountMoney = 100;
    public bool FixMoney;
    public float MultiMin = 0.5f, MultiMax = 1.5f;

    public override bool ConditionsTakeDropObject(SceneObject sender) => TriggerZone.ConditionsEnterPlayerOrPlayerCar(sender);

    public override void EnterToTrigger(SceneObject sender)
    {
        Burn(false);
        int amount = CountMoney;
        if (!FixMoney)
        {
            float lo = MultiMin * CountMoney, hi = MultiMax * CountMoney;
            // With 100 and multipliers 0.5 and 1.5 the range runs from 50 to 150, and a draw of
            // 0.25 gives 75; the cast cuts fractions. The result goes back into CountMoney because
            // ShowAmount reads it from there.
            amount = (int)(lo + (float)Application.Random.NextDouble() * (hi - lo));
            CountMoney = amount;
        }
        if (amount > 0 && PlCtrl.I.IsAlive()) PlCtrl.I.ControlMoney.Money += amount;
        ShowAmount();
        Destroy(SceneObject);
    }

    private void ShowAmount()
    {
        var template = ObjectTemplatesData.Get(TakenMoneyView.TemplateName);
        var rig = FreeLookCam.I;
        var cam = rig.IsAlive() ? rig.cam : null;
        if (!template || !cam.IsAlive()) return;
        var at = cam.WorldToScreenPoint(Transform.Position);
        var view = Instantiate(template!, new System.Numerics.Vector3(at.X, at.Y, 0f), System.Numerics.Quaternion.Identity).GetComponent<TakenMoneyView>();
        if (view.IsAlive()) view.SetText(Math.Abs(CountMoney).ToString(CultureInfo.InvariantCulture), CountMoney >= 0);
    }
}
