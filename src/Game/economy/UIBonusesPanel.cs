/*
 * Lays the bonuses out on two fixed sets of tiles, one for instant bonuses and one for the rest,
 * and keeps each tile in step with its bonus through two events. SetAllBonuses drops the old
 * subscriptions, deals out tiles in the dictionary's order and records each pair in bound. Unbind
 * works from that record, both before a new layout and on destruction.
 */
using Engine;

namespace Game;

/// <summary>The bonuses window: a tile for each bonus, following its cooldown.</summary>
public sealed class UIBonusesPanel : IPanelElementUI
{
    public BonPan?[] QuickBonusesContainers = [];
    public BonPan?[] TimeBonusesContainers = [];
    public BonusImages[] BonusImagesDictionary = [];

    /// <summary>The tiles' names by bonus kind (the pictures are plain colours, so the tile says what it gives).</summary>
    public Func<GiftType, string> NameOf = _ => "";

    private readonly List<(BonusContainer Bonus, BonPan Tile)> bound = [];

    protected override void OnDestroy() => Unbind();

    public void Show(bool state) => Active(state);

    public void SetAllBonuses(Dictionary<int, BonusContainer> bonuses)
    {
        // Without this, a second layout would leave tiles still following the bonuses they showed
        // before.
        Unbind();
        int quick = 0, timed = 0;
        foreach (var b in bonuses.Values)
        {
            BonPan? tile = null;
            // The index moves on with each tile taken. With 3 quick tiles and 4 instant bonuses,
            // the fourth finds quick at 3, gets no tile and is skipped below.
            if (b.bonusType == BonusType.InMoment) { if (quick < QuickBonusesContainers.Length) tile = QuickBonusesContainers[quick++]; }
            else if (timed < TimeBonusesContainers.Length) tile = TimeBonusesContainers[timed++];
            if (!tile.IsAlive()) continue;
            tile.Active(true);
            tile.SetPanel(NameOf(b.Type), b.bonusType == BonusType.InMoment ? b.Numbers : 0, GetBonusImageByType(b.Type), b.mainTime, b.ActivateBonus);
            b.GetBothTimeEvent += tile.SetTimeSlider;
            b.TimeIsOutEvent += tile.SetStartCondition;
            bound.Add((b, tile));
            // A bonus already cooling when the tiles are laid shows where it stands.
            if (b.isActive) tile.SetTimeSlider(b.currentTime, b.mainTime);
        }
        // The counters now stand at the first tile not dealt out, so the leftovers from an
        // earlier, longer layout are hidden from there on.
        for (int i = quick; i < QuickBonusesContainers.Length; i++) if (QuickBonusesContainers[i].IsAlive()) QuickBonusesContainers[i]!.Active(false);
        for (int i = timed; i < TimeBonusesContainers.Length; i++) if (TimeBonusesContainers[i].IsAlive()) TimeBonusesContainers[i]!.Active(false);
    }

    private void Unbind()
    {
        foreach (var (b, tile) in bound)
        {
            b.GetBothTimeEvent -= tile.SetTimeSlider;
            b.TimeIsOutEvent -= tile.SetStartCondition;
        }
        bound.Clear();
    }

    public Sprite? GetBonusImageByType(GiftType type)
    {
        foreach (var b in BonusImagesDictionary) if (b.Type == type) return b.GiftSprite;
        return null;
    }

    public void OnClickPlusButton(int id, bool pressed)
    {
        // Acts on the release, not on the press.
        if (!pressed) Show(true);
    }

    public void OnClickCancelButton() => Show(false);
}
