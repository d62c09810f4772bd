using Engine;

namespace Game;

/// <summary>The completed panel: the coins and the rounds earned, each line only when there is something to show.</summary>
public sealed class UIMissionCompletedInfo : IPanelElementUI
{
    public Text? RewardCoinsText, RewardAmmoText;
    public Image? RewardCoinsImage, RewardAmmoImage;

    public void Set(int coins, int ammo)
    {
        Line(RewardCoinsText, RewardCoinsImage, coins);
        Line(RewardAmmoText, RewardAmmoImage, ammo);
        Active(true);
    }

    private static void Line(Text? label, Image? image, int amount)
    {
        bool on = amount > 0;
        if (label.IsAlive())
        {
            label!.SceneObject.SetActive(on);
            if (on) label.Content = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (image.IsAlive()) image!.SceneObject.SetActive(on);
    }
}
