/*
 * Drives a character's fist fighting through the fightMode flag and a target that is checked twice
 * a second. FightOn(true) switches on fists and pose and starts DetectEnemy, which keeps a living
 * target within reach or calls Search for another. When Search finds nobody it calls
 * FightOn(false), and ActiveFightOff ends the fight half a second later. MeleeFightN reads
 * FightMode before a punch by a character without an ICombatReaction may land.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A fighting character's melee brain: switches the fists on and off, keeps the punch pose, finds the nearest
/// fighting partner within reach and turns toward it.
/// </summary>
public class DmgScr : Behaviour
{
    private bool fightMode;
    public bool isPlayer;
    public CharAbout? character;
    public Transform? targetPos;
    public Rigidbody? target;
    public HealScr? targetHealther;
    public Transform selfTrans = null!;
    public float Radius = 5f;
    public float DistanceToTarget = 1.5f;
    public MeleeFightN[] fists = [];
    public DmgScr? damager;
    private readonly Collider[] cldrs = new Collider[64];
    private bool started;

    public bool FightMode { get => fightMode; set => fightMode = value; }

    protected override void Awake()
    {
        selfTrans = Transform;
        isPlayer = SceneObject.CompareTag("Player");
        character = GetComponent<CharAbout>();
        fists = GetComponentsInChildren<MeleeFightN>(true);
    }

    protected override void Start()
    {
        // Only a non-player is disabled by its own death, and the started flag keeps a repeated
        // Start from subscribing twice.
        if (!started && !isPlayer && character.IsAlive() && character!.LifeControl.IsAlive()) character.LifeControl!.OnDeath += DisableDamager;
        started = true;
        SetFists(false);
    }

    protected override void OnDisable() => CancelInvoke(nameof(ActiveFightOff));

    protected override void OnDestroy()
    {
        if (character.IsAlive() && character!.LifeControl.IsAlive()) character.LifeControl!.OnDeath -= DisableDamager;
    }

    public void FightOn(bool pressed)
    {
        if (pressed)
        {
            fightMode = true;
            SetFists(true);
            Pose(1);
            // A release less than half a second ago may have left ActiveFightOff waiting; without
            // this cancel it would end the new fight.
            CancelInvoke(nameof(ActiveFightOff));
            CancelInvoke(nameof(DetectEnemy));
            InvokeRepeating(nameof(DetectEnemy), 0f, 0.5f);
            DetectEnemy();
            return;
        }
        CancelInvoke(nameof(DetectEnemy));
        Invoke(nameof(ActiveFightOff), 0.5f);
    }

    public void ActiveFightOff()
    {
        fightMode = false;
        SetFists(false);
        Pose(0);
    }

    public void DetectEnemy()
    {
        if (!fightMode) return;
        // Squares are compared to avoid a root: a reach of 1.5 gives 2.25, so a target 1.4 away
        // (1.96) is kept and one 1.6 away (2.56) is dropped.
        if (targetPos.IsAlive() && targetHealther.IsAlive() && targetHealther!.HP > 0
            && Vector3.DistanceSquared(targetPos!.Position, selfTrans.Position) <= DistanceToTarget * DistanceToTarget)
        {
            SelfLookAt();
            return;
        }
        targetPos = null; target = null; targetHealther = null; damager = null;
        Search();
    }

    /// <summary>
    /// Takes the first collider in buffer order that passes the tests. Radius only gathers
    /// candidates; DistanceToTarget, measured to the collider's transform, decides.
    /// </summary>
    private void Search()
    {
        int n = Physics.OverlapSphereNonAlloc(selfTrans.Position, Radius, cldrs);
        float reach = DistanceToTarget * DistanceToTarget;
        for (int i = 0; i < n && fightMode; i++)
        {
            var c = cldrs[i];
            cldrs[i] = null!;
            if (!c || c.SceneObject == SceneObject) continue;
            var go = c.SceneObject;
            if (!go.CompareTag("AI") && !go.CompareTag("Victim")) continue;
            var h = c.GetComponentInParent<HealScr>();
            if (!h.IsAlive() || h!.HP <= 0) continue;
            if (Vector3.DistanceSquared(c.Transform.Position, selfTrans.Position) > reach) continue;
            SetTarget(go);
            SelfLookAt();
            // Raises the opponent's flag alone: its fists, pose and repeating search are not
            // started here.
            if (damager.IsAlive()) damager!.FightMode = true;
            for (int j = i + 1; j < n; j++) cldrs[j] = null!;
            return;
        }
        for (int j = 0; j < n; j++) cldrs[j] = null!;
        targetPos = null; target = null; targetHealther = null;
        // With nobody in reach the repeating search stops, while the pose and the fists last
        // another half second.
        FightOn(false);
    }

    public void SetTarget(SceneObject go)
    {
        var rb = go.GetComponentInParent<Rigidbody>();
        target = rb;
        // A limb's collider leads to the object holding the rigid body, and health and damager are
        // read there. If it has no HealScr, DetectEnemy cannot keep the target and searches again
        // on its next run.
        var owner = rb.IsAlive() ? rb!.SceneObject : go;
        targetPos = owner.Transform;
        targetHealther = owner.GetComponent<HealScr>();
        damager = owner.GetComponent<DmgScr>();
    }

    public void SelfLookAt()
    {
        if (!targetPos.IsAlive()) return;
        var p = targetPos!.Position;
        // Using its own height keeps the turn level: from the origin, a target at (3, 2, 4) gives
        // (3, 0, 4). A target straight above gives a zero vector, which has no direction, hence
        // the length test.
        var v = new Vector3(p.X, selfTrans.Position.Y, p.Z) - selfTrans.Position;
        if (v.LengthSquared() > 1e-6f) CombatKit.Face(selfTrans, MathX.LookRotation(v));
    }

    public void SetFists(bool active)
    {
        foreach (var f in fists) if (f.IsAlive()) f.Active(active);
    }

    public void DisableDamager(SceneObject _) => Enabled = false;

    private void Pose(int type)
    {
        if (character.IsAlive() && character!.MoveControl.IsAlive()) character.MoveControl!.Attake(type);
    }
}
