/*
 * Looks up the components on a humanoid's own object and keeps the references for other code to
 * read. Awake skips the work when isInit is set, because PlScrN and Character call Init from their
 * own Awake if they run first. A field stays null when the object lacks that component, so readers
 * test before use.
 */
using Engine;

namespace Game;

/// <summary>The component cache of a humanoid, filled once.</summary>
public sealed class CharAbout : Behaviour
{
    public Transform TF = null!;
    public Transform? Parent;
    public SceneObject GO = null!;
    public Rigidbody? RB;
    public Animator? Anim;
    public CapsuleCollider? CLD;
    public HealScr? LifeControl;
    public WeapScrN? WeaponControl;
    public DmgScr? DamagerControl;
    public DollarsOwn? MoneyControl;
    public ThirdPersonCharacter? MoveControl;
    public ImprovedAICharacterControl? AI;
    public VisualGetInCar? GetCarControl;
    public Character? Character;
    public IKCtrlN? IK;
    public bool isInit;

    protected override void Awake()
    {
        if (!isInit) Init();
    }

    /// <summary>
    /// The isInit guard lies with the callers; a direct call repeats all the lookups.
    /// </summary>
    public void Init()
    {
        var go = SceneObject;
        TF = go.Transform;
        // Read only here, so later reparenting does not show in Parent.
        Parent = TF.Parent;
        GO = go;
        RB = go.GetComponent<Rigidbody>();
        CLD = go.GetComponent<CapsuleCollider>();
        Anim = go.GetComponent<Animator>();
        LifeControl = go.GetComponent<HealScr>();
        WeaponControl = go.GetComponent<WeapScrN>();
        DamagerControl = go.GetComponent<DmgScr>();
        MoneyControl = go.GetComponent<DollarsOwn>();
        MoveControl = go.GetComponent<ThirdPersonCharacter>();
        AI = go.GetComponent<ImprovedAICharacterControl>();
        GetCarControl = go.GetComponent<VisualGetInCar>();
        Character = go.GetComponent<Character>();
        IK = go.GetComponent<IKCtrlN>();
        isInit = true;
    }
}
