using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The older money label: counts from zero to the saved money when it starts, one step a frame, the step fixed by
/// the size of the difference when a count begins.
/// </summary>
[NotPlaced("the income properties, which no site offers")]
public sealed class DollarsN : Behaviour
{
    public enum CashStep { ONES = 1, DECIMAL = 10, HUNDREDS = 100, THOUSANDS = 1000 }

    public Text? moneyLabelText;
    private int _money;
    private int target;
    private Routine? count;

    /// <summary>The amount shown; setting it counts toward the new amount.</summary>
    public int Cash
    {
        get => _money;
        set
        {
            if (count is not null) StopRoutine(count);
            target = value;
            count = StartRoutine(Count());
        }
    }

    protected override void Start()
    {
        _money = 0;
        Cash = StaticData.PD.Money;
    }

    public static int StepFor(int difference)
    {
        int d = Math.Abs(difference);
        if (d > 9999) return (int)CashStep.THOUSANDS;
        if (d >= 1000) return (int)CashStep.HUNDREDS;
        if (d >= 100) return (int)CashStep.DECIMAL;
        return (int)CashStep.ONES;
    }

    private IEnumerator Count()
    {
        int step = Math.Sign(target - _money) * StepFor(target - _money);
        while (_money != target)
        {
            _money = step > 0 ? Math.Min(_money + step, target) : Math.Max(_money + step, target);
            Write(_money);
            yield return WaitForEndOfFrame.Instance;
        }
        Finish();
    }

    private void Finish()
    {
        _money = target;
        Write(_money);
        count = null;
    }

    private void Write(int value)
    {
        if (moneyLabelText.IsAlive()) moneyLabelText.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
