using Engine;

namespace Game;

/// <summary>
/// One line of a hallway mission: the spots it covers and the enemies who hold them. The line is free once every
/// enemy of it is dead.
/// </summary>
public sealed class NewCoverLine
{
    public CoverPoint?[] LinePoints = [];
    public HWenemy?[] EnemiesInLine = [];
    public bool isFreeLine;

    public event Action? LineIsFree;
    public event Action? SetLineAsActive;

    private Action<SceneObject>? onDeath;
    private Action<SceneObject> OnDeathHandler => onDeath ??= _ => CheckLine();

    /// <summary>Whether some enemy of the line still lives (an empty line has none).</summary>
    public bool AnyAlive
    {
        get
        {
            foreach (var e in EnemiesInLine)
                if (e.IsAlive() && e!.selfHealther.IsAlive() && e.selfHealther!.isLived) return true;
            return false;
        }
    }

    /// <summary>Every enemy not dead gets full health, no armour, and goes back to its spot.</summary>
    public void RecoverAll()
    {
        foreach (var e in EnemiesInLine)
        {
            if (!e.IsAlive() || e!.State == EnemyHallwayState.DEAD) continue;
            if (e.selfHealther.IsAlive()) e.selfHealther!.Set_Health_Armor(-1, -1);
            e.Ressurrection();
        }
    }

    /// <summary>Its enemies fight (the dead too when <paramref name="raiseDead"/>), each death checked against the line.</summary>
    public void ActivateLine(bool raiseDead)
    {
        foreach (var e in EnemiesInLine)
        {
            if (!e.IsAlive() || !(raiseDead || !e!.IsDead)) continue;
            e!.SetActive();
            if (!e.selfHealther.IsAlive()) continue;
            e.selfHealther!.OnDeath -= OnDeathHandler;
            e.selfHealther.OnDeath += OnDeathHandler;
        }
        SetLineAsActive?.Invoke();
    }

    /// <summary>On a death of one of its enemies: free once none lives.</summary>
    public void CheckLine()
    {
        bool free = true;
        foreach (var e in EnemiesInLine)
        {
            if (!e.IsAlive()) continue;
            var h = e!.selfHealther;
            if (h.IsAlive() && h!.isLived) { free = false; continue; }
            if (h.IsAlive()) h!.OnDeath -= OnDeathHandler;
        }
        if (!free) return;
        isFreeLine = true;
        LineIsFree?.Invoke();
    }

    /// <summary>Stops listening to every enemy's death.</summary>
    public void ReleaseEnemies()
    {
        foreach (var e in EnemiesInLine)
            if (e.IsAlive() && e!.selfHealther.IsAlive()) e.selfHealther!.OnDeath -= OnDeathHandler;
    }
}
