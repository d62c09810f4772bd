/*
 * AddElement subscribes SetElements to a button's ActivateEvent, so activating one button sets its
 * picture and clears the others.
 */
namespace Game;

/// <summary>Keeps exactly one of its buttons in the clicked picture.</summary>
[NotPlaced("the older shop views, replaced by the one shop window")]
public sealed class ForegroundController
{
    public List<SelItByOnclickN> elementsList = [];

    public void Init() => elementsList = [];

    public void AddElement(SelItByOnclickN? element)
    {
        // A repeated button is refused, which keeps it from being subscribed twice.
        if (element is null || !element || elementsList.Contains(element)) return;
        elementsList.Add(element);
        element.ActivateEvent += SetElements;
    }

    public void SetElements(SelItByOnclickN element)
    {
        foreach (var e in elementsList) e.SetForeground(e == element);
    }

    public void SetElementByPosition(int pos)
    {
        // -1 is let through: it matches no index, so it clears the whole list.
        if (pos < -1 || pos >= elementsList.Count) return;
        for (int i = 0; i < elementsList.Count; i++) elementsList[i].SetForeground(i == pos);
    }
}
