using Engine;

namespace Game;

/// <summary>The in-game weapon buttons (previous, next, the weapon panel with the current weapon's picture) and the ammunition label.</summary>
public sealed class UIPanelChooseWeaponInGame : Behaviour
{
    public UIPointerDownUpElements? ButtonsChooseWeapon;
    public Text? LabelCountAmmoInGame;
    public Sprite?[] WeaponSpritesWeapon = [];

    public void SetSprite(int id, int elem)
    {
        if (!ButtonsChooseWeapon.IsAlive() || ButtonsChooseWeapon!.Elements.Length <= 2) return;
        var e = ButtonsChooseWeapon.Elements[2];
        if (!e.Image.IsAlive() || elem < 0 || elem >= WeaponSpritesWeapon.Length) return;
        e.Image!.Sprite = WeaponSpritesWeapon[elem];
    }
}
