/*
 * Checks how HealScr shares damage between armour and health, keeps both in range, and reports
 * changes, death and resurrection. Unit makes a character with maximums of 100 and can log its
 * events; tests then call TakeDamage or the setters and compare values and event order. The global
 * death and damage events are static, so they are cleared before and after each test, or handlers
 * would leak into the next one.
 */
using Engine;
using Gritstone.Testing;

namespace Game.Tests;
public sealed class HealthTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    public HealthTests() { world.MakeCurrent(); HealScr.ClearStaticEvents(); }
    public void Dispose() { HealScr.ClearStaticEvents(); world.Dispose(); faults.Verify(); }

    private HealScr Unit(int hp, int armor, List<string>? log = null)
    {
        var go = new SceneObject("unit");
        var h = go.AddComponent<HealScr>();
        // The maximums come first because the current values are limited by them. The log is
        // attached after the values are set, so it holds only what the test causes.
        h.Health = 100; h.Armor = 100;
        h.Set_Health_Armor(hp, armor);
        if (log is not null)
        {
            h.OnChangeArmor += (v, m) => log.Add($"armor {v}/{m}");
            h.OnChangeHealth += (v, m) => log.Add($"health {v}/{m}");
            h.CommonChange += _ => log.Add("common");
            h.TakenDamage += d => log.Add($"taken {d}");
            h.OnDeath += _ => log.Add("death");
            h.OnResurrection += () => log.Add("resurrection");
        }
        return h;
    }

    /// <summary>
    /// Armour absorbs what it can and health pays the rest: with armour 30, a hit of 50 leaves 20
    /// for health, so 100 becomes 80. In the last case 190 remain for a health of 30, which stops
    /// at 0 and ends the life.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 50, false, 80, 0)]
    [InlineData(100, 60, 50, false, 100, 10)]
    [InlineData(100, 0, 50, false, 50, 0)]
    [InlineData(100, 60, 50, true, 50, 60)]
    [InlineData(50, 20, -30, false, 50, 50)]   // negative damage raises armour
    [InlineData(50, 20, -30, true, 80, 20)]    // ... or, ignoring armour, health
    [InlineData(50, 90, -30, false, 50, 100)]  // up to the maximum
    [InlineData(30, 10, 200, false, 0, 0)]
    public void Damage_goes_to_armour_first(int hp, int armor, int damage, bool ignoreArmor, int hpAfter, int armorAfter)
    {
        var h = Unit(hp, armor);
        h.TakeDamage(damage, ignoreArmor, (SceneObject?)null);
        Assert.Equal(hpAfter, h.HP);
        Assert.Equal(armorAfter, h.ARMOR);
        Assert.Equal(hpAfter > 0, h.isLived);
    }

    [Fact]
    public void Killing_hit_raises_events_in_order_and_global_death_names_killer()
    {
        var log = new List<string>();
        var h = Unit(40, 10, log);
        var killer = new SceneObject("killer") { Tag = "Player" };
        InfoAboutDeathUnit? info = null;
        float dealt = -1;
        HealScr.GlobalOnDeath += i => { info = i; log.Add("global"); };
        HealScr.GlobalTakeDamage += d => dealt = d;
        h.TakeDamage(60, false, killer);
        // Armour takes 10 of the 60 and the other 50 exceed the health of 40. The report still
        // says 60, the full hit and not the part that was absorbed. The unit's own death event
        // comes before the global one.
        Assert.Equal(["armor 0/100", "common", "health 0/100", "common", "taken 60", "death", "global"], log);
        Assert.Same(killer, info!.Killer);
        Assert.Same(h.SceneObject, info.Victim);
        Assert.Equal(60f, dealt);
        log.Clear();
        h.TakeDamage(10, false, killer); // dead units take nothing
        Assert.Empty(log);
    }

    [Fact]
    public void Health_setters_clamp_and_drive_life()
    {
        var log = new List<string>();
        var h = Unit(50, 0, log);
        h.HP = 250;
        Assert.Equal(100, h.HP);
        log.Clear();
        h.HP = 100;                      // same value: no event
        Assert.Empty(log);
        h.HP = -3;
        Assert.Equal(0, h.HP);
        Assert.False(h.isLived);
        Assert.Contains("death", log);
        // On this dead unit a health of 0 is taken as the maximum and revives it, while an armour
        // of 0 stays 0.
        h.Set_Health_Armor(0, 0);
        Assert.Equal(100, h.HP);
        Assert.Equal(0, h.ARMOR);
        Assert.True(h.isLived);
        Assert.Contains("resurrection", log);
    }

    [Fact]
    public void Invulnerable_ignores_and_immortal_reports_zero()
    {
        var h = Unit(100, 0);
        // The start value of -1 tells no event at all (invulnerable) from an event that reports 0
        // (immortal).
        int taken = -1;
        h.TakenDamage += d => taken = d;
        h.isInvulnerable = true;
        h.TakeDamage(30, true, (SceneObject?)null);
        Assert.Equal(-1, taken);
        h.isInvulnerable = false;
        h.Immortal = true;
        h.TakeDamage(30, true, (SceneObject?)null);
        Assert.Equal(0, taken);
        Assert.Equal(100, h.HP);
    }
}
