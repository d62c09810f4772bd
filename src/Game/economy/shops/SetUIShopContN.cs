using Engine;

namespace Game;

/// <summary>One category tab of the shop-and-house window: its button picture, name and lock. The two looks are tints of the button.</summary>
public sealed class SetUIShopContN : Behaviour
{
    public Image? Button;
    public new Text? Name;
    public Image? Lock;
    public Color activeSprite = Color.White, deactiveSprite = Color.Gray;

    /// <summary>Keeps the two looks; the tab starts unnamed, unlocked and not chosen.</summary>
    public void Init(Color active, Color deactive)
    {
        activeSprite = active;
        deactiveSprite = deactive;
        if (Lock.IsAlive()) Lock!.SceneObject.SetActive(false);
        if (Name.IsAlive()) Name!.Content = "";
        SetSelected(false);
    }

    /// <summary>Shows a category: its name, not chosen, touchable only while it is available, the lock while it is not.</summary>
    public void Set(DataCategory category)
    {
        if (Name.IsAlive()) Name!.Content = category.Name;
        SetSelected(false);
        if (Button.IsAlive()) Button!.RaycastTarget = category.Available;
        if (Lock.IsAlive()) Lock!.SceneObject.SetActive(!category.Available);
        SceneObject.SetActive(true);
    }

    public void SetSelected(bool chosen)
    {
        if (Button.IsAlive()) Button!.Color = chosen ? activeSprite : deactiveSprite;
    }

    public void Hide() => SceneObject.SetActive(false);
}
