/*
 * Start reads the saved state for ID, and only an AVAILABLE property starts the Stash routine,
 * which adds cash at each interval until the cap stops it. GetCash empties the property and starts
 * a stopped routine again. Buy only raises OnBought and leaves the state as it is.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>An income property: while the player owns it, cash piles up on game time to its cap, waiting to be collected.</summary>
[NotPlaced("the income properties, which no site offers")]
public sealed class EstateScrN : Behaviour
{
    public int ID;
    public float intervalTime = 10f;
    public int cashForInterval, LimitCash;
    public TextMesh? cashLabel;
    public SceneObject? View;
    public int currentCash;
    public bool enabledForSale, isLimitCache;
    public EstateState State;
    private WaitForSeconds? waitForNextStash;
    private Routine? stash;

    public event Action<SceneObject>? OnBought;

    protected override void Start()
    {
        if (!View.IsAlive() && Transform.ChildCount > 0) View = Transform.GetChild(0).SceneObject;
        // A missing record, or a number that is no EstateState, counts as MOOT.
        State = StaticData.PD.AvailableObjects.TryGetValue(ID, out int s) && Enum.IsDefined((EstateState)s) ? (EstateState)s : EstateState.MOOT;
        if (State != EstateState.AVAILABLE) return;
        if (View.IsAlive()) View.SetActive(true);
        ShowCash();
        StartStash();
    }

    public int GetCash()
    {
        if (currentCash <= 0) return 0;
        int taken = currentCash;
        currentCash = 0;
        ShowCash();
        // Only a routine stopped by the cap is started again; restarting a running one would throw
        // away the wait already served.
        if (isLimitCache) StartStash();
        return taken;
    }

    public void Buy()
    {
        if (enabledForSale) OnBought?.Invoke(SceneObject);
    }

    public void SetEnabledForBuy(bool state) => enabledForSale = state;

    private void StartStash()
    {
        waitForNextStash ??= new WaitForSeconds(intervalTime);
        StopRoutine(stash);
        stash = StartRoutine(Stash());
    }

    private IEnumerator Stash()
    {
        isLimitCache = false;
        while (true)
        {
            yield return waitForNextStash;
            currentCash += cashForInterval;
            // With 40 per interval and a cap of 100 the cash goes 40, 80, then 120 cut to 100, and
            // the routine ends.
            if (currentCash > LimitCash)
            {
                currentCash = LimitCash;
                isLimitCache = true;
            }
            ShowCash();
            if (isLimitCache) break;
        }
        stash = null;
    }

    private void ShowCash()
    {
        if (cashLabel.IsAlive()) cashLabel.Text = "Profit : " + currentCash.ToString(CultureInfo.InvariantCulture);
    }
}
