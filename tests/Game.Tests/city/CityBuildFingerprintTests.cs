/*
 * Builds the city's scene objects in a test world and compares a SHA-256 over them with a recorded
 * hash, once for the small city and once without a size set. The test runs the builder's steps to
 * the end and hands the world and the progress values to Fingerprint. That method walks the active
 * scene's object tree in a fixed order and writes names, transforms and selected component values
 * to a memory stream, which is then hashed.
 */
using System.Numerics;
using System.Security.Cryptography;
using Engine;
using OptimizeOnDistance;

namespace Game.Tests;

/// <summary>
/// Pins the city's scene objects to the bit, as the game scene's loading builds them (with its progress values):
/// a change in what the builder makes, where, or in what order changes the hash. A deliberate change of the built
/// city updates the constants.
/// </summary>
public class CityBuildFingerprintTests
{
    [Theory]
    [InlineData(true, "A7E29C57C33BF9BD19FB4DA0049CF7354A1AF7E1FD0F6925DD35838D04E5669E")]
    [InlineData(false, "424855863723C00F25F49D4AE704B1E3467FAF1097F33CCBB989612A69F26309")]
    public void Built_city_is_the_recorded_one(bool small, string expected)
    {
        using var w = new TestWorld();
        // The size has to be among the world's services before the builder's steps run on the next
        // line.
        if (small) w.World.Services.Set(CitySize.Small);
        // ToList drains the sequence, so the steps have run to their end before the scene is
        // hashed.
        var progress = CityBuilder.SceneSteps(0.6f, 0.7f).ToList();
        var actual = Fingerprint(w.World, progress);
        // The whole hash in the message, so an intended change to the city's build can be recorded.
        Assert.True(expected == actual, "the built city differs; its fingerprint is now " + actual);
    }

    private static string Fingerprint(World world, List<float> progress)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            // Raw bits are written, with no rounding, so even 0 and -0 give different hashes.
            void F(float v) => w.Write(BitConverter.SingleToInt32Bits(v));
            void V3(Vector3 v) { F(v.X); F(v.Y); F(v.Z); }
            void Q(Quaternion q) { F(q.X); F(q.Y); F(q.Z); F(q.W); }
            void C(Color c) { F(c.R); F(c.G); F(c.B); F(c.A); }
            // A mesh counts by its name, vertex count and triangle index count; vertex positions
            // are not part of the hash. The leading flag keeps a null mesh apart from an empty
            // one.
            void M(Mesh? m)
            {
                w.Write(m is null);
                if (m is null) return;
                w.Write(m.Name); w.Write(m.VertexCount); w.Write(m.Triangles.Length);
            }
            // Gives the names from the root down, such as "City/Buildings/Body". References to
            // other objects are written this way because a path is the same from run to run.
            string PathOf(Transform t) => t.Parent is null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;

            w.Write(progress.Count);
            foreach (var p in progress) F(p);
            var roots = world.Scenes.Active.GetRootObjects();
            w.Write(roots.Length);
            // The stack pops the last item first, so the roots go in reversed and the children
            // below are pushed from last to first. Objects are then written parent first, with
            // siblings in their scene order.
            var stack = new Stack<Transform>(roots.Reverse().Select(r => r.Transform));
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                var o = t.SceneObject;
                w.Write(PathOf(t)); w.Write(o.ActiveSelf); w.Write(o.Layer); w.Write(o.Tag);
                V3(t.LocalPosition); Q(t.LocalRotation); V3(t.LocalScale);
                var components = o.GetComponents<Component>();
                w.Write(components.Length);
                foreach (var c in components)
                {
                    // The type name is written before the switch, so a component with no case
                    // below still changes the hash when it is added, removed or moved.
                    w.Write(c.GetType().FullName!);
                    switch (c)
                    {
                        case MeshFilter f: M(f.Mesh); break;
                        case MeshRenderer r: w.Write(r.Enabled); w.Write(r.SharedMaterial.Name); C(r.SharedMaterial.Color); C(r.SharedMaterial.Emission); break;
                        case BoxCollider b: V3(b.Size); V3(b.Center); w.Write(b.IsTrigger); break;
                        case MeshCollider mc: M(mc.SharedMesh); V3(mc.Center); break;
                        case Light l: F(l.Intensity); break;
                        case CitySite s: w.Write((int)s.Kind); V3(s.Entrance); V3(s.DriveIn); F(s.Yaw); break;
                        case CityDistrict d: w.Write(d.Id); F(d.Area.MinX); F(d.Area.MinZ); F(d.Area.MaxX); F(d.Area.MaxZ); break;
                        case TrafficLightSpot l: w.Write(l.Place.Junction); w.Write(l.Place.Order); break;
                        case TSmngrN n: w.Write(n.lanes.Length); break;
                        case MTLCtrlN m: w.Write(m.lanes.Length); w.Write(m.points.Count); foreach (var p in m.points) w.Write(PathOf(p)); break;
                        case Engine.Terrain te: V3(te.TerrainData!.Size); break;
                        case DisableRenderOnDistance cull:
                            w.Write(cull.objs.Length); w.Write(cull.remainsObjs);
                            foreach (var rec in cull.objs)
                            {
                                w.Write(PathOf(rec.Renderer!.Transform)); V3(rec.StaticPosition); F(rec.SqrDistance); w.Write(rec.isRenderer);
                            }
                            break;
                    }
                }
                // The child count records the tree's shape along with the paths.
                w.Write(t.ChildCount);
                for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            }
        }
        // ToArray still works on a MemoryStream that the disposed writer has closed.
        return Convert.ToHexString(SHA256.HashData(ms.ToArray()));
    }
}
