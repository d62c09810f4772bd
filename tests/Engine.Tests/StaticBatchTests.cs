/*
 * Tests the drawing of static renderers, which the registry keeps in cells made of groups, against
 * the path that takes renderers one by one. A test builds a scene, sets Static, runs
 * RenderGather.Gather for a camera and reads the batches, which hold the result of the latest
 * gather, so every change needs a new one before it can be checked. Field supplies the large
 * scene, while Drawn and Instances turn a gather into something comparable. An instance matrix
 * carries the position in M41 to M43 and the paint's red in M14, which is how parts are
 * recognised.
 */
using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests;

public class StaticBatchTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();

    public StaticBatchTests() { world.MakeCurrent(); Screen.Reset(); }
    public void Dispose() { world.Dispose(); Screen.Reset(); faults.Verify(); }

    private static Camera MakeCamera(Vector3 pos, Quaternion rot)
    {
        var o = new SceneObject("Cam") { Tag = "MainCamera" };
        o.Transform.SetPositionAndRotation(pos, rot);
        var cam = o.AddComponent<Camera>();
        // Reaches the whole field from the test poses, so that the far plane does not decide what
        // they draw.
        cam.FarClipPlane = 1500f;
        return cam;
    }

    /// <summary>A field of boxes and of spheres with two coarser versions, of varied sizes and colours, over several cells.</summary>
    private static List<MeshRenderer> Field()
    {
        var fine = Primitives.Sphere(0.5f, 8, 6);
        // The sphere has three levels: the 8 by 6 one, a 6 by 4 one below 20 pixels of projected
        // radius, and a 4 by 3 one below 6.
        fine.Coarser = Primitives.Sphere(0.5f, 6, 4); fine.CoarserBelowPixels = 20f;
        fine.Coarser.Coarser = Primitives.Sphere(0.5f, 4, 3); fine.Coarser.CoarserBelowPixels = 6f;
        // The third paint has alpha 0.5, so its parts go to the transparent batches.
        var paints = new[] { new Material(new Color(0.8f, 0.2f, 0.2f)), new Material(new Color(0.2f, 0.6f, 0.3f)), new Material(new Color(0.3f, 0.3f, 0.9f, 0.5f)) };
        var list = new List<MeshRenderer>();
        for (int x = 0; x < 24; x++)
            for (int z = 0; z < 24; z++)
            {
                // A unique number from 0 to 575 that settles the whole part. For x 1, z 1 it is
                // 25: position (-179, 0, -131), yaw 925 % 360 = 205 and scale (4.3, 4.1, 1.3).
                int k = x * 24 + z;
                var o = new SceneObject("Part_" + k);
                o.Transform.Position = new Vector3(x * 21f - 200f, (k % 5) * 0.5f, z * 19f - 150f);
                o.Transform.Rotation = MathX.Euler(0, k * 37 % 360, 0);
                o.Transform.LocalScale = new Vector3(0.3f + k % 7, 0.2f + k % 11 * 1.3f, 0.3f + k % 3);
                o.AddComponent<MeshFilter>().Mesh = k % 3 == 0 ? fine : Primitives.Shared(PrimitiveType.Cube);
                var r = o.AddComponent<MeshRenderer>();
                // Mesh and paint both follow k % 3, so the spheres are all in the first paint and
                // the half-transparent parts are all cubes.
                r.SharedMaterial = paints[k % paints.Length];
                list.Add(r);
            }
        return list;
    }

    /// <summary>Each batch's instances, as sorted text, so two gathers compare regardless of order.</summary>
    private static SortedDictionary<string, string> Drawn(RenderGather g, World w, Camera cam)
    {
        g.Gather(RenderRegistry.Of(w), cam);
        var all = new SortedDictionary<string, string>();
        foreach (var (dict, kind) in new[] { (g.Opaque, "opaque"), (g.Transparent, "transparent") })
            foreach (var (key, list) in dict)
            {
                // A batch can remain with an empty list; counting it would make the key sets
                // differ though the same things are drawn.
                if (list.Count == 0) continue;
                // Meshes of one triangle count (a box less different faces) are told apart by identity.
                string name = $"{kind} {key.Mesh.Triangles.Length / 3} {key.Lit} {System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Mesh)}";
                // Ordinal order depends on neither the culture nor the order in which renderers
                // were gathered.
                var lines = list.Select(m => m.ToString()).OrderBy(s => s, StringComparer.Ordinal);
                // The name leaves out part of the key, so two batches could share one; this fails
                // instead of letting the second overwrite the first.
                Assert.False(all.ContainsKey(name));
                all[name] = string.Join("\n", lines);
            }
        return all;
    }

    /// <summary>
    /// The poses look along the ground, down from far off, in from the side, almost straight down,
    /// and back from the far end.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.6f, -160f, 4f, 0f)]
    [InlineData(40f, 330f, -500f, 40f, 0f)]
    [InlineData(-300f, 20f, 0f, 10f, 70f)]
    [InlineData(0f, 60f, 0f, 89f, 0f)]
    [InlineData(0f, 2f, 400f, 2f, 180f)]
    public void Drawing_by_static_cells_gives_what_testing_every_renderer_gives(float x, float y, float z, float pitch, float yaw)
    {
        var parts = Field();
        var cam = MakeCamera(new Vector3(x, y, z), MathX.Euler(pitch, yaw, 0));
        // The reference gather must run before Static is set below, while every part is still
        // tested by itself.
        var each = Drawn(new RenderGather(), world, cam);
        Assert.NotEmpty(each);
        foreach (var r in parts) r.Static = true;
        var gather = new RenderGather();
        var byCells = Drawn(gather, world, cam);
        Assert.Equal(each.Keys, byCells.Keys);
        // Matrices are compared as text, so position, pose, scale and colour must all agree, as
        // must the number of instances.
        foreach (var k in each.Keys) Assert.Equal(each[k], byCells[k]);
        // With only a few cells, the comparison would say little about culling by cell.
        Assert.True(RenderRegistry.Of(world).Statics.Cells.Count > 4);
        // A static renderer left in the dynamic list as well would be drawn twice.
        Assert.DoesNotContain(RenderRegistry.Of(world).DynamicMeshes, r => r.Static);
    }

    [Fact]
    public void Far_groups_are_taken_whole_at_one_detail_and_groups_under_a_pixel_are_left_out()
    {
        var parts = Field();
        foreach (var r in parts) r.Static = true;
        var cam = MakeCamera(new Vector3(40f, 330f, -500f), MathX.Euler(40, 0, 0));
        var g = new RenderGather();
        g.Gather(RenderRegistry.Of(world), cam);
        // Shows that the shortcut was really used: some groups were accepted without testing their
        // parts.
        Assert.True(g.GroupsWhole > 0);
        // From far away the spheres are drawn with their coarser versions only.
        Assert.DoesNotContain(g.Opaque.Concat(g.Transparent), kv => kv.Value.Count > 0 && kv.Key.Mesh.Triangles.Length == Primitives.Sphere(0.5f, 8, 6).Triangles.Length);
        var tiny = MakeCamera(new Vector3(0, 5000f, -1400f), MathX.Euler(60, 0, 0));
        // The camera is over 5000 units away; with the far plane at 100000, distance clipping
        // cannot be what empties the batches, only size on screen.
        tiny.FarClipPlane = 100000f;
        g.Gather(RenderRegistry.Of(world), tiny);
        Assert.All(g.Opaque.Values.Concat(g.Transparent.Values), l => Assert.Empty(l));
    }

    /// <summary>
    /// Gathers anew and copies opaque and transparent instances into one array, so a result stays
    /// valid after the next gather.
    /// </summary>
    private static Matrix4x4[] Instances(RenderGather g, World w, Camera cam)
    {
        g.Gather(RenderRegistry.Of(w), cam);
        return g.Opaque.Values.Concat(g.Transparent.Values).SelectMany(l => l).ToArray();
    }

    [Fact]
    public void A_static_renderer_switched_moved_repainted_or_destroyed_is_drawn_as_it_stands()
    {
        var o = Primitives.Create(PrimitiveType.Cube);
        o.Transform.Position = new Vector3(0, 0, 10);
        var r = o.GetComponent<MeshRenderer>()!;
        r.Static = true;
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var g = new RenderGather();
        Assert.Single(Instances(g, world, cam));

        // Disabling the renderer and deactivating its object are separate switches; both must take
        // the part out and bring it back.
        r.Enabled = false;
        Assert.Empty(Instances(g, world, cam));
        r.Enabled = true;
        Assert.Single(Instances(g, world, cam));

        o.SetActive(false);
        Assert.Empty(Instances(g, world, cam));
        o.SetActive(true);
        Assert.Single(Instances(g, world, cam));

        // Moved two cells away, and then out of view.
        o.Transform.Position = new Vector3(3, 0, 150);
        var moved = Assert.Single(Instances(g, world, cam));
        // M43 is the z position, so this shows the stored matrix was rebuilt and not just kept
        // visible.
        Assert.Equal(150f, moved.M43);
        o.Transform.Position = new Vector3(0, 0, -10);
        Assert.Empty(Instances(g, world, cam));
        o.Transform.Position = new Vector3(0, 0, 10);

        // The material is edited in place with no call on the renderer, yet the new red must reach
        // the instance.
        r.SharedMaterial.Color = new Color(0.25f, 0.5f, 0.75f);
        var painted = Assert.Single(Instances(g, world, cam));
        Assert.Equal(0.25f, painted.M14);
        // Alpha 0.5 moves the renderer from an opaque batch to a transparent one.
        r.Material = new Material(new Color(1f, 0f, 0f, 0.5f));
        g.Gather(RenderRegistry.Of(world), cam);
        Assert.Single(g.Transparent.Values.SelectMany(l => l));

        o.GetComponent<MeshFilter>()!.Mesh = Primitives.Sphere(0.5f, 8, 6);
        g.Gather(RenderRegistry.Of(world), cam);
        // The paint is still half transparent, so the new mesh is looked for there, by its
        // triangle count.
        Assert.Equal(Primitives.Sphere(0.5f, 8, 6).Triangles.Length, Assert.Single(g.Transparent, kv => kv.Value.Count > 0).Key.Mesh.Triangles.Length);

        o.Layer = 5;
        // Clears bit 5 alone, so the camera draws every layer but the one the cube was just put
        // on.
        cam.CullingMask = ~(1 << 5);
        Assert.Empty(Instances(g, world, cam));
        cam.CullingMask = ~0;

        // Back among the dynamic renderers it must show once: not lost, and not also left behind
        // in its old cell.
        r.Static = false;
        Assert.Single(Instances(g, world, cam));
        r.Static = true;
        EngineObject.Destroy(o);
        world.Tick(1 / 60.0);
        Assert.Empty(Instances(g, world, cam));
        // Drawing nothing is not enough, since a destroyed renderer must also leave the static
        // count.
        Assert.Equal(0, RenderRegistry.Of(world).Statics.Count);
    }

    [Fact]
    public void A_camera_of_a_layer_no_static_is_on_walks_no_cell_until_a_static_renderer_joins_that_layer()
    {
        var parts = Field();
        foreach (var r in parts) r.Static = true;
        var map = MakeCamera(new Vector3(0, 60f, 0), MathX.Euler(89, 0, 0));
        map.CullingMask = 1 << 9;
        var g = new RenderGather();
        Assert.Empty(Instances(g, world, map));
        // An empty result could also come from testing parts one by one; zero cells shows they
        // were passed over by layer.
        Assert.Equal(0, g.CellsDrawn);

        // The main view still draws them all, and a renderer put on the map's layer shows in the map at once.
        var main = MakeCamera(new Vector3(0, 1.6f, -160f), MathX.Euler(4, 0, 0));
        Assert.NotEmpty(Instances(g, world, main));
        // Close to the origin, so it lies below the map camera, which looks down from a height of
        // 60.
        var marker = parts.First(r => Vector3.Distance(r.Transform.Position, Vector3.Zero) < 30f);
        marker.SceneObject.Layer = 9;
        var shown = Assert.Single(Instances(g, world, map));
        Assert.Equal(marker.Transform.Position.X, shown.M41, 3);
        Assert.True(g.CellsDrawn > 0);
        marker.SceneObject.Layer = 0;
        // Parts in one column of the field share their x, so z is needed as well to name the
        // marker.
        Assert.DoesNotContain(Instances(g, world, map), m => m.M41 == marker.Transform.Position.X && m.M43 == marker.Transform.Position.Z);
    }

    [Fact]
    public void A_static_mesh_wider_than_a_piece_is_drawn_in_pieces_that_hold_its_triangles_and_are_culled_apart()
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = new Vector3(40, 0, 30);
        var plane = Primitives.Plane(1200f, 900f, 40);
        o.AddComponent<MeshFilter>().Mesh = plane;
        var r = o.AddComponent<MeshRenderer>();
        r.Static = true;
        var g = new RenderGather();
        // High enough to take in the whole plane at once, so the gather returns all its pieces.
        var above = MakeCamera(new Vector3(40, 1500f, 30), MathX.Euler(90, 0, 0));
        above.FarClipPlane = 5000f;
        g.Gather(RenderRegistry.Of(world), above);
        var pieces = g.Opaque.Where(kv => kv.Value.Count > 0).Select(kv => kv.Key.Mesh).ToList();
        Assert.True(pieces.Count > 4);
        // Equal totals mean no triangle is missing or added by the split; the loop below checks
        // that they are the plane's own.
        Assert.Equal(plane.Triangles.Length, pieces.Sum(p => p.Triangles.Length));
        // The same triangles: every piece's corners, in the plane's space, are among the plane's triangles.
        var whole = new HashSet<(Vector3, Vector3, Vector3)>();
        // Corners are kept as ordered triples, so a piece must preserve their order and exact
        // positions.
        for (int i = 0; i < plane.Triangles.Length; i += 3)
            whole.Add((plane.Vertices[plane.Triangles[i]], plane.Vertices[plane.Triangles[i + 1]], plane.Vertices[plane.Triangles[i + 2]]));
        foreach (var p in pieces)
            for (int i = 0; i < p.Triangles.Length; i += 3)
                Assert.Contains((p.Vertices[p.Triangles[i]], p.Vertices[p.Triangles[i + 1]], p.Vertices[p.Triangles[i + 2]]), whole);
        var low = MakeCamera(new Vector3(-500, 2f, -400), MathX.Euler(5, 45, 0));
        low.FarClipPlane = 300f;
        g.Gather(RenderRegistry.Of(world), low);
        int seen = g.Opaque.Values.Count(l => l.Count > 0);
        // A low camera with a short far plane must see at least one piece but not all, which
        // proves they are culled separately.
        Assert.InRange(seen, 1, pieces.Count - 1);
        // One switch on the renderer must take out all its pieces together.
        r.Enabled = false;
        g.Gather(RenderRegistry.Of(world), above);
        Assert.All(g.Opaque.Values, l => Assert.Empty(l));
    }

    [Fact]
    public void Pieces_of_a_static_mesh_hand_over_to_their_coarser_pieces_where_the_whole_mesh_would()
    {
        var o = new SceneObject("Ground");
        var plane = Primitives.Plane(1200f, 900f, 40);
        var coarse = Primitives.Plane(1200f, 900f, 10);
        // Pieces keep the name of the mesh they were cut from, which is how the loop below tells
        // the levels apart.
        coarse.Name = "Coarse";
        float whole = RenderGather.ScreenRadius(plane.Bounds.Extents);
        plane.Coarser = coarse;
        // The whole plane would hand over 500 m away at this screen's height.
        var cam = MakeCamera(new Vector3(0, 150f, -800f), MathX.Euler(15, 0, 0));
        // Pixels covered by one unit at distance 1, so a radius r at distance d covers r * ppr / d
        // pixels.
        float ppr = cam.PixelRect.Height * 0.5f / MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        // Solved for the whole plane at 500. A piece is much smaller, so going by its own radius
        // would switch it far nearer; it has to use the whole mesh's size with its own distance.
        plane.CoarserBelowPixels = whole * ppr / 500f;
        o.AddComponent<MeshFilter>().Mesh = plane;
        o.AddComponent<MeshRenderer>().Static = true;
        var g = new RenderGather();
        g.Gather(RenderRegistry.Of(world), cam);
        var drawn = g.Opaque.Where(kv => kv.Value.Count > 0).Select(kv => kv.Key.Mesh).ToList();
        int fine = 0, far = 0;
        foreach (var m in drawn)
        {
            bool isCoarse = m.Name == "Coarse";
            // The object stands unmoved at the origin, so centres in mesh space are world
            // positions too.
            float d = Vector3.Distance(m.Bounds.Center, cam.Transform.Position);
            // Away from the hand-over line, the piece is coarse exactly when the whole would be at its distance.
            if (MathF.Abs(d - 500f) < 5f) continue;
            Assert.Equal(d > 500f, isCoarse);
            if (isCoarse) far++; else fine++;
        }
        // Both levels must have appeared, or the comparison in the loop would have proved only one
        // side.
        Assert.True(fine > 0 && far > 0);
    }

    [Fact]
    public void Switching_static_renderers_off_and_on_allocates_nothing_once_their_cells_are_built()
    {
        var parts = Field();
        // Half the parts start off, so each round of toggling swaps one half for the other.
        foreach (var r in parts) { r.Static = true; r.Enabled = parts.IndexOf(r) % 2 == 0; }
        var cam = MakeCamera(new Vector3(0f, 1.6f, -160f), MathX.Euler(4, 0, 0));
        var g = new RenderGather();
        // Three rounds show both halves at least once, letting the cells be built and the lists
        // grow to full size before measuring.
        for (int i = 0; i < 3; i++)
        {
            foreach (var r in parts) r.Enabled = !r.Enabled;
            g.Gather(RenderRegistry.Of(world), cam);
        }
        // Counts this thread's allocations only. The measured loop itself adds none, as foreach
        // over a List uses a struct enumerator.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            foreach (var r in parts) r.Enabled = !r.Enabled;
            g.Gather(RenderRegistry.Of(world), cam);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_built_cell_keeps_room_for_exactly_the_parts_it_holds()
    {
        var parts = Field();
        // The list index equals k in Field, so the parts switched off are exactly the 192 spheres,
        // leaving 384 cubes held.
        foreach (var r in parts) { r.Static = true; r.Enabled = parts.IndexOf(r) % 3 != 0; }
        var cam = MakeCamera(new Vector3(0f, 1.6f, -160f), MathX.Euler(4, 0, 0));
        // The gather is what builds the cells; the totals below span all of them, whether or not
        // this camera sees them.
        new RenderGather().Gather(RenderRegistry.Of(world), cam);
        int held = 0, room = 0;
        foreach (var cell in RenderRegistry.Of(world).Statics.Cells)
            foreach (var group in cell.Groups)
            {
                held += group.Count;
                room += group.Matrices.Length;
                // The arrays run in parallel, one slot a part, so their lengths must match even
                // where Count is smaller.
                Assert.All(new[] { group.Inverses.Length, group.Boxes.Length, group.Radii.Length }, n => Assert.Equal(group.Matrices.Length, n));
            }
        // Room for the parts switched off too, and no more.
        Assert.Equal(parts.Count, room);
        Assert.Equal(parts.Count(r => r.Enabled), held);
    }

    [Fact]
    public void A_copy_of_a_static_renderer_is_drawn_from_its_own_place_and_moves_apart()
    {
        var o = Primitives.Create(PrimitiveType.Cube);
        o.Transform.Position = new Vector3(0, 0, 10);
        o.GetComponent<MeshRenderer>()!.Static = true;
        var copy = EngineObject.Instantiate(o, new Vector3(2, 0, 12), Quaternion.Identity);
        // Static is carried over to the copy, which therefore needs its own entry among the
        // statics.
        Assert.True(copy.GetComponent<MeshRenderer>()!.Static);
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var g = new RenderGather();
        Assert.Equal(2, Instances(g, world, cam).Length);
        copy.Transform.Position = new Vector3(0, 0, -10);
        // Only the copy went behind the camera; the one left is the original at z 10.
        Assert.Equal(10f, Assert.Single(Instances(g, world, cam)).M43);
        // Being out of view does not unregister the copy.
        Assert.Equal(2, RenderRegistry.Of(world).Statics.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_cell_goes_with_its_texture_into_the_batch_and_a_change_of_it_is_drawn(bool isStatic)
    {
        var cam = MakeCamera(new Vector3(0, 5, -30), Quaternion.Identity);
        var tex = new Texture2D(4, 4);
        // A texture with cells, a texture without, and cells without a texture; the last must come
        // out as zero.
        var mats = new[]
        {
            new Material { Texture = tex, WallCell = new Vector2(3.4f, 3.2f) }, new Material { Texture = tex },
            new Material(new Color(0.5f, 0.5f, 0.5f)) { WallCell = new Vector2(2f, 2f) },
        };
        var boxes = mats.Select((m, i) =>
        {
            var o = Primitives.Create(PrimitiveType.Cube, "Wall" + i);
            // The boxes stand at x -6, 0 and 6, far enough apart for CellOf to find them by M41.
            o.Transform.Position = new Vector3(i * 6 - 6, 5, 0);
            o.Transform.LocalScale = new Vector3(4, 10, 4);
            var r = o.GetComponent<MeshRenderer>()!;
            r.SharedMaterial = m;
            r.Static = isStatic;
            return r;
        }).ToList();
        var g = new RenderGather();
        Vector2 CellOf(int i)
        {
            float x = boxes[i].Transform.Position.X;
            // Single also fails if a box turns up in two batches. The answer comes from the latest
            // gather, so one must run before CellOf is called.
            return Assert.Single(g.OpaqueInOrder, b => b.List.Any(m => MathF.Abs(m.M41 - x) < 1e-4f)).Key.WallCell;
        }
        g.Gather(RenderRegistry.Of(world), cam);
        // An untextured material has no cells to lay, so it batches with plain paint.
        Assert.Equal([new Vector2(3.4f, 3.2f), Vector2.Zero, Vector2.Zero], [CellOf(0), CellOf(1), CellOf(2)]);
        // The materials change in place after the cells were built, so static groups must notice
        // it and be batched under the new key.
        mats[0].WallCell = new Vector2(5f, 4f);
        mats[1].WallCell = new Vector2(2f, 3f);
        g.Gather(RenderRegistry.Of(world), cam);
        Assert.Equal([new Vector2(5f, 4f), new Vector2(2f, 3f), Vector2.Zero], [CellOf(0), CellOf(1), CellOf(2)]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Drawn_boxes_send_only_the_faces_their_pose_turns_to_the_camera_and_a_mirrored_one_sends_all(bool isStatic)
    {
        var cam = MakeCamera(new Vector3(0, 20, -30), MathX.Euler(10, 0, 0));
        var eye = cam.Transform.Position;
        // Three ordinary poses, and a fourth with negative x scale, which mirrors the cube.
        var poses = new (Vector3 pos, float yaw, Vector3 scale)[]
        {
            (new(-12, 0, 10), 30f, new(2, 6, 3)), (new(9, 4, 4), 200f, new(5, 1, 1)), (new(0, 22, 15), 0f, new(3, 3, 3)), (new(20, 0, 25), 0f, new(-2, 2, 2)),
        };
        var renderers = poses.Select((p, i) =>
        {
            var o = Primitives.Create(PrimitiveType.Cube, "Box" + i);
            o.Transform.Position = p.pos;
            o.Transform.Rotation = MathX.Euler(0, p.yaw, 0);
            o.Transform.LocalScale = p.scale;
            var r = o.GetComponent<MeshRenderer>()!;
            r.Static = isStatic;
            return r;
        }).ToList();
        var g = new RenderGather();
        g.Gather(RenderRegistry.Of(world), cam);
        var cube = Primitives.Shared(PrimitiveType.Cube);
        for (int i = 0; i < poses.Length; i++)
        {
            // From here to the end of the loop, world is the box's matrix and hides the field of
            // that name.
            var world = renderers[i].Transform.LocalToWorldMatrix;
            var (key, _) = Assert.Single(g.OpaqueInOrder, b => b.List.Any(m => MathF.Abs(m.M41 - world.M41) < 1e-4f && MathF.Abs(m.M43 - world.M43) < 1e-4f));
            // Mirroring reverses the winding of the triangles, and such a box is sent as the very
            // same whole mesh.
            if (poses[i].scale.X < 0) { Assert.Same(cube, key.Mesh); continue; }
            Matrix4x4.Invert(world, out var inv);
            // Moving the eye into the box's space lets the facing test use the cube's own corners.
            // For the third box the eye is at (0, -0.67, -15), outside the unit cube only below
            // and in front, so two faces show: 12 indices at two triangles a face.
            var local = Vector3.Transform(eye, inv);
            int fronts = Enumerable.Range(0, cube.Triangles.Length / 3).Count(t => MeshFacingTests.Fronts(cube, t, local));
            Assert.Equal(fronts * 3, key.Mesh.Triangles.Length);
        }
    }

    [Fact]
    public void Batches_of_a_mesh_less_some_faces_are_drawn_where_the_whole_mesh_was_first_met()
    {
        // Walls first, bands over them second, as a building kit makes them: whatever variants turn up later, every
        // wall batch comes before every band batch, so the bands win where the two meet at equal depth far away.
        var wall = Primitives.Box(Vector3.One);
        // Slightly wider than the wall: at scale 20 the band stands out by 0.002 * 20 = 0.04 on
        // each side, too little for depth to separate from afar.
        var band = Primitives.Box(new Vector3(1.004f, 0.3f, 1.004f));
        var paint = new Material(new Color(0.6f, 0.5f, 0.4f));
        var glass = new Material(new Color(0.2f, 0.3f, 0.4f));
        for (int i = 0; i < 12; i++)
            foreach (var (mesh, mat) in new[] { (wall, paint), (band, glass) })
            {
                var o = new SceneObject("Part" + i);
                // The parts are spread from x -400 to 370 in three rows, so the camera sees
                // different sides of them and several face variants arise.
                o.Transform.Position = new Vector3(i * 70f - 400f, 0, 200f + i % 3 * 90f);
                o.Transform.LocalScale = new Vector3(20, 30, 20);
                o.AddComponent<MeshFilter>().Mesh = mesh;
                var r = o.AddComponent<MeshRenderer>();
                r.SharedMaterial = mat;
                r.Static = true;
            }
        var cam = MakeCamera(new Vector3(0, 60, -200), MathX.Euler(10, 0, 0));
        var g = new RenderGather();
        g.Gather(RenderRegistry.Of(world), cam);
        // The order of batches is what counts here, so they are read from OpaqueInOrder; a
        // dictionary promises none.
        var drawn = g.OpaqueInOrder.Where(b => b.List.Count > 0).ToList();
        // Each batch holds one material's instances; the colour rides in the matrix.
        int lastWall = drawn.FindLastIndex(b => b.List[0].M14 > 0.5f);
        // Red is 0.6 for the wall paint and 0.2 for the glass, so 0.5 separates them.
        int firstBand = drawn.FindIndex(b => b.List[0].M14 < 0.5f);
        Assert.True(lastWall < firstBand);
    }
}
