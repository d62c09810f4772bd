using Engine;

namespace Game;

/// <summary>The current-task card's prototype: its labels are scene data; it only notes that it was shown.</summary>
public sealed class curTaskInitN : Behaviour
{
    public Text? NameNPCText, MissionText, DescriptionText, MissionProgressText, MissionTimeText, MoneyGiftText, AmmoGiftText;
    public Image? MissionIcon, WeaponGiftImage;
    public Slider? MissionProgressSlider;
    public Sprite?[] MissionSprites = [];
    public bool itQuestStartN;

    protected override void OnEnable() => itQuestStartN = true;
}
