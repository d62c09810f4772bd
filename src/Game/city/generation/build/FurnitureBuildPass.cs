/*
 * Turns each furniture record into a scene object with drawn parts and a box collider. Run picks
 * the parent group, Furniture places the root and adds parts by kind, and Hydrant then adds the
 * physics that lets a hydrant break loose. Tree variation comes from a hash of the position, so
 * the same city data gives the same trees.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Makes the street furniture: the parts of each piece, culled by distance, under one box collider.</summary>
internal sealed class FurnitureBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var furniture = ctx.Group("Furniture");
        // Hydrants break off when hit, so they are not drawn from the static cells of the rest.
        var hydrants = ctx.Group("Hydrants");
        foreach (var f in ctx.Data.Furniture) Furniture(ctx, f, f.Kind == FurnitureKind.Hydrant ? hydrants : furniture);
    }

    /// <summary>A hit that carries more than this through the hydrant's weld breaks it off: a car's, not a walker's.</summary>
    public const float HydrantBreakForce = 20000f;

    private static void Hydrant(SceneObject root)
    {
        // The fountain template has to be registered before it is loaded below; the check skips
        // this for later hydrants.
        if (!Resources.HasTemplate(CombatFx.HydrantFountainPath)) CombatFx.Register();
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 60f;
        var joint = root.AddComponent<FixedJoint>();
        joint.BreakForce = HydrantBreakForce;
        joint.BreakTorque = HydrantBreakForce;
        var fountain = Resources.LoadTemplate(CombatFx.HydrantFountainPath);
        // Without a live template the field is null, and the hydrant is still built.
        root.AddComponent<GdrntScr>().fontan = fountain.IsAlive() ? fountain.Transform : null;
    }

    private static uint SpotHash(Vector3 p)
    {
        // Coordinates are rounded to quarter units, so X 10.0 and 10.1 both become 40 and hash
        // alike. The cast through int lets negative coordinates wrap into the unsigned hash.
        uint h = (uint)(int)MathF.Round(p.X * 4f) * 0x9E3779B1u ^ (uint)(int)MathF.Round(p.Z * 4f) * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        return h ^ h >> 12;
    }

    private static void Furniture(CityBuildContext ctx, Furniture f, Transform parent)
    {
        var kit = ctx.Kit;
        var root = new SceneObject(f.Kind.ToString());
        root.Transform.SetParent(parent, false);
        root.Transform.Position = f.Position;
        root.Transform.Rotation = MathX.Euler(new Vector3(0, f.Yaw, 0));
        // Parts are placed relative to the root, so it must have its position and rotation first:
        // Cull records each part's world position at the moment of the call.
        void P(Mesh mesh, Material m, Vector3 pos, Vector3 scale) => ctx.Cull(MeshKit.Part(mesh.Name, root.Transform, mesh, m, pos, scale));
        var s = f.Size;
        switch (f.Kind)
        {
            case FurnitureKind.Tree:
            {
                // Each tree its own size, spread and green, picked from where it stands; a little smaller than the old
                // one tree on the whole, so the crowns' finer shapes are not drawn more often.
                uint h = SpotHash(f.Position);
                // Separate bits of the hash drive each trait: the low six give a growth of 0.78 to
                // 1.18, the next five a spread of 0.88 to 1.18, and the rest choose the leaf tone.
                // A hash whose low six bits are 0 gives the smallest tree.
                float grow = 0.78f + h % 64 / 63f * 0.4f, spread = 0.88f + (h >> 6) % 32 / 31f * 0.3f;
                var leaves = kit.LeafTones[(int)((h >> 11) % (uint)kit.LeafTones.Length)];
                P(kit.TreeTrunk, kit.Bark, new Vector3(0, 1.5f * grow, 0), new Vector3(0.35f * (0.8f + 0.2f * grow), 1.5f * grow, 0.35f * (0.8f + 0.2f * grow)));
                P(kit.TreeCrown, leaves, new Vector3(0, 4.2f * grow, 0), new Vector3(3.2f * grow * spread, 3.4f * grow, 3.2f * grow * spread));
                break;
            }
            case FurnitureKind.StreetLamp:
                // The pole's middle and Y scale are both 3 and the head hangs at 6, so a change of
                // height has to touch all three.
                P(kit.LampPole, kit.Steel, new Vector3(0, 3f, 0), new Vector3(0.16f, 3f, 0.16f));
                P(kit.LampHead, kit.LampGlow, new Vector3(0, 6f, 0.6f), new Vector3(0.35f, 0.18f, 1.3f));
                break;
            case FurnitureKind.TrafficLightPole:
                P(kit.LampPole, kit.Steel, new Vector3(0, 2.25f, 0), new Vector3(0.14f, 2.25f, 0.14f));
                P(kit.LightBox, kit.Dark, new Vector3(0, 4.1f, 0.15f), new Vector3(0.35f, 1f, 0.3f));
                break;
            case FurnitureKind.Bench:
                P(kit.BenchPart, kit.Wood, new Vector3(0, 0.45f, 0), new Vector3(s.X, 0.08f, s.Z));
                P(kit.BenchPart, kit.Wood, new Vector3(0, 0.8f, -s.Z * 0.45f), new Vector3(s.X, 0.5f, 0.06f));
                break;
            case FurnitureKind.Bin:
                P(kit.Bin, kit.BinGreen, new Vector3(0, s.Y * 0.5f, 0), new Vector3(s.X, s.Y * 0.5f, s.Z));
                break;
            case FurnitureKind.Hydrant:
                P(kit.Bin, kit.Paint(new Color(0.8f, 0.1f, 0.1f)), new Vector3(0, s.Y * 0.5f, 0), new Vector3(s.X, s.Y * 0.5f, s.Z));
                break;
            case FurnitureKind.BusStop:
                P(kit.Shelter, kit.Steel, new Vector3(0, s.Y, 0), new Vector3(s.X, 0.1f, s.Z));
                P(kit.Shelter, kit.Glass, new Vector3(0, s.Y * 0.5f, s.Z * 0.45f), new Vector3(s.X, s.Y, 0.05f));
                break;
            // Fountain is the one kind without its own case; a new kind would be drawn as a
            // fountain until it gets one.
            default:
                P(kit.Basin, kit.Concrete, new Vector3(0, 0.4f, 0), new Vector3(s.X, 0.4f, s.Z));
                P(kit.Basin, kit.Water, new Vector3(0, 0.75f, 0), new Vector3(s.X * 0.85f, 0.05f, s.Z * 0.85f));
                break;
        }
        var box = root.AddComponent<BoxCollider>();
        // A tree's collider is a thin post, so its wide crown blocks nothing; other kinds use
        // their full size. Raising the centre by half the height, 3 for a tree of 6, rests the
        // box's bottom on the root.
        box.Size = f.Kind == FurnitureKind.Tree ? new Vector3(0.5f, 6f, 0.5f) : s;
        box.Center = new Vector3(0, box.Size.Y * 0.5f, 0);
        if (f.Kind == FurnitureKind.Hydrant) Hydrant(root);
    }
}
