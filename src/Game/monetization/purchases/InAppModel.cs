/*
 * Holds an item's display fields and price; changing a field notifies nobody until OnChangeModel
 * is called.
 */
using Engine;

namespace Game;

/// <summary>A store item's model: always counted as bought.</summary>
[NotPlaced("a data shape nothing reads")]
public sealed class InAppModel
{
    public int ID = 1;
    public string Name = "";
    public Sprite? Icon;
    public string Description = "Description text";
    public int price = 1000;
    public int gems;
    public event Action? ChangeModel;

    /// <summary>
    /// Assignments are discarded, so setting false still reads back true.
    /// </summary>
    public bool isBuy { get => true; set { } }

    public void OnChangeModel() => ChangeModel?.Invoke();
}
