/*
 * Shows bullet impacts and blood from copies made once in Awake, so a hit reuses an object instead
 * of creating one. Each Hit overload settles on a surface kind, takes the next copy of that kind
 * in rotation and has Place move it, turn it along the surface normal and restart it. Kinds
 * without a template keep null entries, and the path from getter to Place lets those pass without
 * showing anything.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Pre-made impact effects for six surface kinds and a set of blood effects, handed out in turn where
/// bullets land.</summary>
public sealed class BullHitCtrlPool : Behaviour
{
    public static BullHitCtrlPool? I { get => WorldSingleton<BullHitCtrlPool>.Value; set => WorldSingleton<BullHitCtrlPool>.Value = value; }

    public const int Kinds = 6, CopiesPerKind = 15, BloodCopies = 10;
    public const int Wood = 0, Metal = 1, Concrete = 2, Dirt = 3, Sand = 4, Flesh = 5;

    public SceneObject?[] HitTemplates = new SceneObject?[Kinds];
    public SceneObject? BloodPoolTemplate;
    public SceneObject?[] BloodPoolPool = new SceneObject?[BloodCopies];
    public SceneObject?[][] HitPools = new SceneObject?[Kinds][];
    /// <summary>
    /// Index of the copy last handed out for each kind. It is advanced before use, so the first hit
    /// takes copy 1, and after copy 14 comes copy 0.
    /// </summary>
    public int[] lenghIt = new int[Kinds];
    public int bloodCountEff;

    protected override void Awake()
    {
        I = this;
        if (HitTemplates.Length > Kinds)
            EditorDebugError.AnyError(typeof(BullHitCtrlPool), HitTemplates.Length + " impact templates; only " + Kinds + " surface kinds are pooled", false);
        for (int i = 0; i < Kinds; i++)
        {
            HitPools[i] = new SceneObject?[CopiesPerKind];
            var t = i < HitTemplates.Length ? HitTemplates[i] : null;
            if (t is null) continue;
            for (int j = 0; j < CopiesPerKind; j++) HitPools[i][j] = Copy(t);
        }
        if (BloodPoolTemplate is not null)
            for (int j = 0; j < BloodCopies; j++) BloodPoolPool[j] = Copy(BloodPoolTemplate);
    }

    private SceneObject Copy(SceneObject template)
    {
        // Copies wait inactive under the pool's own transform, keeping the template's rotation.
        var c = EngineObject.Instantiate(template, Vector3.Zero, template.Transform.Rotation);
        c.Transform.SetParent(Transform, true);
        c.SetActive(false);
        return c;
    }

    /// <summary>The surface kind of what a ray hit, by the tag of its rigid body's object (or its own).</summary>
    public static int KindOf(Collider c)
    {
        // A collider on a child part counts as the body it belongs to. The health check looks at
        // that same owner, which decides whether a "Player" object is flesh or metal.
        var rb = c.AttachedRigidbody;
        var owner = rb.IsAlive() ? rb!.SceneObject : c.SceneObject;
        return KindOfTag(owner, owner.GetComponent<HealScr>() is not null);
    }

    public static int KindOfTag(SceneObject owner, bool hasHealth) => owner.Tag switch
    {
        "Wood" => Wood,
        "Wreck" or "Car" or "TrafficCar" or "Chaser" or "Metal" => Metal,
        "Dirt" => Dirt,
        "Sand" => Sand,
        "AI" or "Shop" or "zed" or "AIBanda" or "Meat" => Flesh,
        "Player" => hasHealth ? Flesh : Metal,
        _ => Concrete,
    };

    public void Hit(in RaycastHit hit)
    {
        if (hit.Collider is null) return;
        int kind = KindOf(hit.Collider);
        Place(GetHitObjectFromPool(kind), hit.Point, hit.Normal);
        // A body hit also bleeds.
        if (kind == Flesh) Place(GetBloodObjectFromPool(), hit.Point, hit.Normal);
    }

    public void Hit(Transform point, SceneObject hitObject)
    {
        // Here the effect faces back along the point's forward axis, and a flesh hit places no
        // blood, unlike the ray version above.
        Place(GetHitObjectFromPool(KindOfTag(hitObject, hitObject.GetComponent<HealScr>() is not null)), point.Position, -point.Forward);
    }

    public void Hit(int kind, Vector3 point, Vector3 normal) => Place(GetHitObjectFromPool(kind), point, normal);

    private static void Place(SceneObject? copy, Vector3 point, Vector3 normal)
    {
        if (copy is null) return;
        // Looking along an axis almost parallel to up leaves the roll undefined, so floors and
        // ceilings (|Y| above 0.99) use Z as up. A near-zero normal gives no direction and falls
        // back to no rotation.
        var rot = normal.LengthSquared() > 1e-8f ? MathX.LookRotation(normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity;
        copy.Transform.SetPositionAndRotation(point, rot);
        CombatFx.Restart(copy);
    }

    public SceneObject? GetHitObjectFromPool(int kind)
    {
        // Callers may pass a plain number, as BulhitN does, so a kind outside 0 to 5 yields null
        // and shows nothing.
        if (kind < 0 || kind >= Kinds) return null;
        lenghIt[kind] = (lenghIt[kind] + 1) % CopiesPerKind;
        var c = HitPools[kind][lenghIt[kind]];
        if (c is null) return null;
        Restart(c);
        return c;
    }

    public SceneObject? GetBloodObjectFromPool()
    {
        bloodCountEff = (bloodCountEff + 1) % BloodCopies;
        var c = BloodPoolPool[bloodCountEff];
        if (c is null) return null;
        Restart(c);
        return c;
    }

    /// <summary>A copy still showing is simply reused: stopped here, played again where it is placed.</summary>
    private static void Restart(SceneObject c)
    {
        var ps = c.GetComponent<ParticleSystem>();
        if (ps is not null) ps.Stop(true);
    }
}
