/*
 * Copies the store's price texts into the window's labels by index. Enabling the component looks
 * up the current InAppController again and hands its prices to InitPrice; when there are none yet,
 * the labels keep their old text.
 */
using Engine;
using Game;

namespace InAppQuarn;

/// <summary>The supply packages' price labels in a shop window, filled from the store each time the window opens.</summary>
public sealed class InAppMediator : Behaviour
{
    public Text?[] LabelsPackage = [];
    public InAppController? InAppCntrl;
    private bool reported;

    protected override void OnEnable()
    {
        InAppCntrl = InAppController.Instance;
        if (InAppCntrl.IsAlive()) InitPrice(InAppCntrl.GetPrice());
    }

    public void InitPrice(string?[]? prices)
    {
        if (prices is null || prices.Length == 0) return;
        if (LabelsPackage.Length != prices.Length && !reported)
        {
            reported = true;
            EditorDebugError.AnyError(typeof(InAppMediator), "Count labels is not equal InApp items", true);
        }
        // Stops at the shorter array: 3 prices and 2 labels fill 2.
        for (int i = 0; i < LabelsPackage.Length && i < prices.Length; i++)
            if (LabelsPackage[i].IsAlive()) LabelsPackage[i]!.Content = prices[i] ?? "-";
    }
}
