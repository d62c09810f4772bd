using Engine;

namespace Game;

/// <summary>Keeps a gun model's animator in step with its holder's: the grip ("GunHold") is copied every frame.</summary>
[NotPlaced("no gun model carries an animator of its own yet")]
public sealed class GunAnimationController : Behaviour
{
    private static readonly int GunHold = Animator.StringToHash("GunHold");

    public Animator? playerAnim;
    public Animator? thisAnim;

    protected override void Start() => thisAnim = GetComponent<Animator>();

    protected override void Update()
    {
        if (!playerAnim.IsAlive() || !thisAnim.IsAlive()) return;
        thisAnim!.SetFloat(GunHold, playerAnim!.GetFloat(GunHold));
    }
}
