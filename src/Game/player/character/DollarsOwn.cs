using Engine;

namespace Game;

/// <summary>The money a character carries: while enabled, its death leaves a bundle of the template's amount where it fell.</summary>
public class DollarsOwn : Behaviour
{
    public CharAbout? character;
    private HealScr? life;

    protected override void Awake() => character = GetComponent<CharAbout>();

    protected override void OnEnable()
    {
        life = character.IsAlive() && character.LifeControl.IsAlive() ? character.LifeControl : GetComponent<HealScr>();
        if (life.IsAlive()) life.OnDeath += OnDeath;
    }

    protected override void OnDisable()
    {
        if (life is not null) life.OnDeath -= OnDeath;
        life = null;
    }

    private void OnDeath(SceneObject _) => DropObjects.DropMoney(-1, Transform.Position);
}
