/*
 * Shows the wallet's money as a number that runs toward its new value. Activate subscribes to the
 * wallet's Change event and compares amounts; ChangeValue receives later changes. Both start the
 * ChangeCash routine only while isEnd is true, so one count runs at a time. The routine rereads
 * targetMoney and stepMoney on each pass, which is how a change steers a running count.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The HUD wallet: counts toward the live wallet in steps of 1000, 100, 10 or 1 (by the size of the difference), one
/// step each <see cref="Speed"/> seconds of game time. A change during a count redirects the running count.
/// </summary>
public sealed class MoneyUILabel : FreeComponentTemplate
{
    public enum CashStep { ONES = 1, DECIMAL = 10, HUNDREDS = 100, THOUSANDS = 1000, TENTHOUSANDS = 10000 }

    public Text? moneyLabelText;
    public float Speed = 0.1f;
    public int currMoney, targetMoney, stepMoney;
    public bool isEnd = true;

    private WaitForSeconds? yi_endFrame;
    private Routine? count;
    private PlCtrl.MoneyControl? wallet;

    protected override void InitStart()
    {
        yi_endFrame = new WaitForSeconds(Speed);
        Activate();
    }

    protected override void SetEnable() => Activate();

    protected override void SetDisable()
    {
        // A stopped routine never reaches its own last lines, so isEnd is set here; left false, it
        // would keep later counts from starting.
        if (count is not null) StopRoutine(count);
        count = null;
        isEnd = true;
        Unbind();
    }

    protected override void OnDestroy() => Unbind();

    private void Activate()
    {
        // Start and enable both come here, so the old subscription is dropped first; otherwise one
        // change would arrive twice.
        Unbind();
        wallet = PlCtrl.I.IsAlive() ? PlCtrl.I.ControlMoney : null;
        if (wallet is null) return;
        wallet.Change += ChangeValue;
        targetMoney = wallet.Money;
        if (isEnd)
        {
            if (targetMoney != currMoney) Begin();
            else Write(targetMoney);
        }
        else if (targetMoney == currMoney) Write(targetMoney);
    }

    private void Unbind()
    {
        if (wallet is not null) wallet.Change -= ChangeValue;
        wallet = null;
    }

    public void ChangeValue(int amount)
    {
        targetMoney = amount;
        if (targetMoney == currMoney) return;
        stepMoney = Math.Sign(targetMoney - currMoney) * CalculateStep(targetMoney - currMoney);
        if (stepMoney != 0 && isEnd) count = StartRoutine(ChangeCash());
    }

    private void Begin()
    {
        stepMoney = Math.Sign(targetMoney - currMoney) * CalculateStep(targetMoney - currMoney);
        count = StartRoutine(ChangeCash());
    }

    /// <summary>The size of one step for a difference (its sign is the caller's).</summary>
    public static int CalculateStep(int difference)
    {
        int d = Math.Abs(difference);
        if (d >= 1000) return (int)CashStep.THOUSANDS;
        if (d >= 100) return (int)CashStep.HUNDREDS;
        if (d >= 10) return (int)CashStep.DECIMAL;
        return d >= 1 ? (int)CashStep.ONES : 0;
    }

    public IEnumerator ChangeCash()
    {
        isEnd = false;
        while (true)
        {
            // From 0 to 250 the step is 100: the label shows 100 and 200, and since 300 would pass
            // the target, the loop ends and the exact 250 is written. A zero step ends it at once.
            bool more = stepMoney > 0 ? currMoney + stepMoney < targetMoney : stepMoney < 0 && currMoney + stepMoney > targetMoney;
            if (!more) break;
            currMoney += stepMoney;
            Write(currMoney);
            yield return yi_endFrame ??= new WaitForSeconds(Speed);
        }
        currMoney = targetMoney;
        Write(currMoney);
        isEnd = true;
        count = null;
    }

    private void Write(int value)
    {
        if (moneyLabelText.IsAlive()) moneyLabelText.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
