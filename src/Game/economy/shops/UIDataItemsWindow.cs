namespace Game;

public sealed class UIDataItemsWindow
{
    public Model? Item;
}
