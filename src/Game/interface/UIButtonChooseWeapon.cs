using Engine;

namespace Game;

/// <summary>One weapon category's button on the pause weapon panel: its pictures, ammunition label and current mark.</summary>
public sealed class UIButtonChooseWeapon : Behaviour
{
    public WeaponsSubTypes TypeButton;
    public Text? Label;
    public Image? ChooseImage;
    public Image[] Images = [];

    public void Set(bool isLabel, bool isImage, string str)
    {
        if (ChooseImage.IsAlive()) ChooseImage!.Enabled = isImage;
        if (TypeButton is WeaponsSubTypes.FISTS or WeaponsSubTypes.MELEE || !Label.IsAlive()) return;
        Label!.Enabled = isLabel;
        if (isLabel) Label.Content = str;
    }

    public void Active(bool status)
    {
        foreach (var i in Images)
            if (i.IsAlive()) i.Color = i.Color.WithAlpha(status ? 1f : 0.5f);
    }
}
