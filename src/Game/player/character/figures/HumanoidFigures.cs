/*
 * Builds box-shaped people on a bone skeleton and fits them with the physics, navigation, health
 * and animation components that run them. Create is the way in for a whole character: it builds
 * the skeleton, hands it to Dress with the caller's palette or one from Palette, then adds the
 * components and activates the object. Dress hangs coloured boxes on the bones through Segment,
 * which takes geometry from BoxesMesh and colour from Materials. Both of those are caches shared
 * between figures, so a mesh or material from them must not be altered for one figure alone.
 */
using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Builds the humanoid stack: a dressed low-poly skeleton with its animator, body, health, locomotion, driver and IK.</summary>
public static class HumanoidFigures
{
    private static readonly ImmutableArray<Color> Skins = [new(0.96f, 0.8f, 0.69f), new(0.87f, 0.67f, 0.52f), new(0.66f, 0.46f, 0.33f), new(0.42f, 0.28f, 0.2f)];
    private static readonly ImmutableArray<Color> Hairs = [new(0.1f, 0.08f, 0.06f), new(0.35f, 0.22f, 0.12f), new(0.75f, 0.6f, 0.35f), new(0.5f, 0.5f, 0.5f)];
    private static readonly ImmutableArray<Color> Shirts = [new(0.8f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.8f), new(0.9f, 0.85f, 0.3f), new(0.3f, 0.6f, 0.3f), new(0.9f, 0.9f, 0.9f), new(0.55f, 0.3f, 0.6f), new(0.95f, 0.5f, 0.2f)];
    private static readonly ImmutableArray<Color> Trousers = [new(0.15f, 0.2f, 0.35f), new(0.3f, 0.3f, 0.3f), new(0.45f, 0.35f, 0.25f), new(0.1f, 0.1f, 0.1f)];
    private static readonly ImmutableArray<Color> GangColours = [new(0.75f, 0.1f, 0.1f), new(0.1f, 0.55f, 0.2f), new(0.6f, 0.2f, 0.7f), new(0.95f, 0.75f, 0.1f)];
    private static readonly Color EyeColour = new(0.08f, 0.07f, 0.06f);
    private static readonly Color SoleColour = new(0.85f, 0.83f, 0.78f);
    private static readonly Color BadgeColour = new(0.95f, 0.78f, 0.2f);
    private static readonly WorldStatic<Dictionary<string, Mesh>> meshesSlot = new(() => []);
    private static Dictionary<string, Mesh> meshes => meshesSlot.Value;

    /// <summary>A palette for a role; the variant picks skin, hair and clothes (for gangs, the gang's colour).</summary>
    public static FigurePalette Palette(FigureRole role, int variant)
    {
        // A negative variant looks the same as its positive twin, and the remainders below stay
        // valid indexes.
        int v = Math.Abs(variant);
        var skin = Skins[v % Skins.Length];
        // Skin and hair tables both have four entries, so dividing by 3 first keeps them from
        // moving in step: variants 1 and 5 share skin 1 but get hair 0 and hair 1.
        var hair = Hairs[(v / 3) % Hairs.Length];
        // The player ignores the variant, and Police and Enemy vary only in skin and hair.
        // Elsewhere the offsets and divisors mix the clothes: variant 5 gives the default case
        // shirt 5 and trousers 2 (5 / 2), an Actor shirt 5 and trousers 1 (5 % 4), and a Woman
        // shirt 6 (5 + 1).
        return role switch
        {
            FigureRole.Player => new(Skins[0], Hairs[0], new Color(0.95f, 0.95f, 0.95f), new Color(0.2f, 0.25f, 0.45f), new Color(0.1f, 0.1f, 0.1f), Jacket: new Color(0.45f, 0.22f, 0.1f)),
            FigureRole.Police => new(skin, hair, new Color(0.15f, 0.22f, 0.45f), new Color(0.1f, 0.12f, 0.25f), Color.Black, new Color(0.08f, 0.1f, 0.2f), Badge: BadgeColour),
            FigureRole.Gang => new(skin, hair, GangColours[v % GangColours.Length], new Color(0.12f, 0.12f, 0.12f), new Color(0.9f, 0.9f, 0.9f), Band: GangColours[v % GangColours.Length]),
            FigureRole.Enemy => new(skin, hair, new Color(0.25f, 0.28f, 0.2f), new Color(0.2f, 0.2f, 0.18f), new Color(0.15f, 0.12f, 0.1f), new Color(0.1f, 0.1f, 0.1f)),
            FigureRole.Woman => new(skin, hair, Shirts[(v + 1) % Shirts.Length], Trousers[(v / 2) % Trousers.Length], new Color(0.4f, 0.1f, 0.15f), null, true, v % 2 == 0),
            FigureRole.Actor => new(skin, hair, Shirts[v % Shirts.Length], Trousers[v % Trousers.Length], new Color(0.2f, 0.15f, 0.1f)),
            _ => new(skin, hair, Shirts[v % Shirts.Length], Trousers[(v / 2) % Trousers.Length], new Color(0.2f, 0.15f, 0.1f)),
        };
    }

    /// <summary>
    /// A complete humanoid: name, role and variant, standing at a position. The object is built
    /// inactive and activated last, so every component finds the others when it is created.
    /// </summary>
    public static SceneObject Create(string name, FigureRole role, int variant, Vector3 position, float yawDegrees = 0f, FigurePalette? palette = null)
    {
        var go = new SceneObject(name);
        go.SetActive(false);
        // BullHitCtrlPool.KindOfTag reads this tag: "AI" counts as flesh outright, "Player" only
        // because the object also carries the HealScr added below.
        go.Tag = role == FigureRole.Player ? "Player" : "AI";
        go.Layer = role == FigureRole.Player ? 29 : 10;
        go.Transform.SetPositionAndRotation(position, MathX.Euler(0f, yawDegrees, 0f));
        var skeleton = HumanSkeleton.Build(go.Transform);
        // A caller's palette replaces the colours and optional clothing only; the slim trunk, like
        // isWoman below, still follows the role.
        Dress(skeleton, palette ?? Palette(role, variant), role == FigureRole.Woman);
        BlobShadow.Attach(go.Transform, 0.8f, 0.8f);
        BlobShadow.CastFrom(go.Transform);

        go.AddComponent<CharAbout>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 70f;
        rb.FreezeRotation = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 2f;
        // Half the height, so the capsule runs from y 0 to y 2 and the object's origin lies at the
        // feet. The agent below repeats this radius and height, so change them together.
        capsule.Center = new Vector3(0f, 1f, 0f);
        var anim = go.AddComponent<Animator>();
        anim.Skeleton = skeleton;
        anim.Controller = HumanoidController.Shared;
        var health = go.AddComponent<HealScr>();
        health.isWoman = role == FigureRole.Woman;
        go.AddComponent<ThirdPersonCharacter>();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = 0.3f;
        agent.Height = 2f;
        // The player gets this driver and its agent too; only the tag, the layer, the palette and
        // the IK set-up treat that role differently here.
        go.AddComponent<ImprovedAICharacterControl>().Agent = agent;
        go.AddComponent<Character>();
        var ik = go.AddComponent<IKCtrlN>();
        if (role == FigureRole.Player) ik.MakePlayerIK();
        // Components that a caller adds after this, as WalkersDirector does with DemoWalker, join
        // an object that is already active.
        go.SetActive(true);
        return go;
    }

    // Boxes of one colour on one bone share a mesh and an object: each object costs a transform and a draw every frame.
    private static Mesh BoxesMesh((Vector3 Size, Vector3 Centre)[] boxes)
    {
        // The key is the text of each size and centre in order, so the same boxes listed in
        // another order make a second mesh. Colour is left out, which lets figures of different
        // colours share geometry.
        string key = string.Join(";", boxes.Select(b => $"{b.Size}{b.Centre}"));
        if (meshes.TryGetValue(key, out var m)) return m;
        if (boxes.Length == 1) return meshes[key] = Primitives.Box(boxes[0].Size, boxes[0].Centre);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        foreach (var (size, centre) in boxes)
        {
            var box = Primitives.Box(size, centre);
            // Must be read before this box's vertices are appended. Each box numbers its vertices
            // from 0, so adding b points its triangles at its own part of the joined list: with 24
            // vertices already there, index 2 becomes 26.
            int b = verts.Count;
            verts.AddRange(box.Vertices);
            norms.AddRange(box.Normals);
            uvs.AddRange(box.UV);
            tris.AddRange(box.Triangles.Select(t => t + b));
        }
        m = new Mesh { Name = "Boxes", Vertices = verts.ToArray(), Normals = norms.ToArray(), UV = uvs.ToArray(), Triangles = tris.ToArray() };
        m.MarkChanged();
        return meshes[key] = m;
    }

    private static void Segment(Transform bone, string name, Vector3 size, Vector3 centre, Color colour) => Segment(bone, name, colour, (size, centre));

    /// <summary>
    /// The offsets are baked into the mesh and the object itself stays at the bone's origin, so
    /// sizes and centres are given in the bone's own axes and the boxes follow it as it moves.
    /// </summary>
    private static void Segment(Transform bone, string name, Color colour, params (Vector3 Size, Vector3 Centre)[] boxes)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(bone, false);
        o.AddComponent<MeshFilter>().Mesh = BoxesMesh(boxes);
        o.AddComponent<MeshRenderer>().SharedMaterial = Materials.Get(colour);
    }

    /// <summary>Dresses the bones in boxes: the figure reads as a person at street distance.</summary>
    public static void Dress(HumanSkeleton sk, FigurePalette p, bool slim)
    {
        // The skeleton must hold each bone asked for below; the ! only quiets the compiler.
        // Nothing old is removed, so dressing the same skeleton twice leaves two sets of boxes.
        Transform B(HumanBone b) => sk.Get(b)!;
        // Narrows only the trunk, the belt and the jacket (the torso goes from 0.4 to 0.36); head
        // and limbs keep their size.
        float w = slim ? 0.9f : 1f;
        // With Skirt set, pelvis and thighs take the shirt's colour and the shins show skin, so
        // the outfit reads as a dress.
        Segment(B(HumanBone.Hips), "Pelvis", new(0.34f * w, 0.16f, 0.2f), new(0f, -0.02f, 0f), p.Skirt ? p.Shirt : p.Trousers);
        Segment(B(HumanBone.Spine), "Belly", new(0.32f * w, 0.22f, 0.19f), new(0f, 0.1f, 0f), p.Shirt);
        Segment(B(HumanBone.Chest), "Torso", new(0.4f * w, 0.26f, 0.22f), new(0f, 0.1f, 0f), p.Shirt);
        Segment(B(HumanBone.Neck), "Neck", new(0.09f, 0.1f, 0.09f), new(0f, 0.03f, 0f), p.Skin);
        Segment(B(HumanBone.Head), "Face", new(0.2f, 0.24f, 0.22f), new(0f, 0.12f, 0.01f), p.Skin);
        // The back of the head is hair, so from behind the head never reads as a face.
        Segment(B(HumanBone.Head), "Hair", p.Hair, (new(0.22f, 0.08f, 0.24f), new(0f, 0.25f, -0.005f)),
            p.LongHair ? (new(0.22f, 0.34f, 0.06f), new(0f, 0.1f, -0.11f)) : (new(0.22f, 0.2f, 0.05f), new(0f, 0.17f, -0.105f)),
            (new(0.055f, 0.014f, 0.012f), new(-0.048f, 0.182f, 0.122f)), (new(0.055f, 0.014f, 0.012f), new(0.048f, 0.182f, 0.122f)));
        // The face box ends at z 0.12 (0.01 + 0.11) and the eyes reach 0.127, so they stand just
        // proud of it and do not fight with its surface for depth. The brows, mouth and badges use
        // the same trick.
        Segment(B(HumanBone.Head), "Eye", EyeColour, (new(0.04f, 0.03f, 0.01f), new(-0.048f, 0.15f, 0.122f)), (new(0.04f, 0.03f, 0.01f), new(0.048f, 0.15f, 0.122f)));
        // Green and blue are cut more than red, giving a darker, redder shade of the skin: 0.96,
        // 0.8, 0.69 becomes about 0.58, 0.36, 0.31.
        Segment(B(HumanBone.Head), "Mouth", new(0.07f, 0.016f, 0.01f), new(0f, 0.065f, 0.122f), new Color(p.Skin.R * 0.6f, p.Skin.G * 0.45f, p.Skin.B * 0.45f));
        if (p.Hat is { } hat)
            Segment(B(HumanBone.Head), "Cap", hat, (new(0.24f, 0.07f, 0.26f), new(0f, 0.28f, 0f)), (new(0.2f, 0.02f, 0.1f), new(0f, 0.25f, 0.15f)));
        // The belt comes with the badge and has no palette entry of its own. The cap badge is
        // placed against the front of the cap at z 0.13, so a palette with a badge should have a
        // hat as well.
        if (p.Badge is { } badge)
        {
            Segment(B(HumanBone.Head), "CapBadge", new(0.05f, 0.04f, 0.01f), new(0f, 0.285f, 0.131f), badge);
            Segment(B(HumanBone.Chest), "Badge", new(0.06f, 0.06f, 0.01f), new(-0.1f, 0.14f, 0.112f), badge);
            Segment(B(HumanBone.Hips), "Belt", new(0.36f * w, 0.05f, 0.22f), new(0f, 0.05f, 0f), Color.Black);
        }
        if (p.Band is { } band) Segment(B(HumanBone.Head), "Band", new(0.23f, 0.04f, 0.23f), new(0f, 0.215f, 0f), band);
        // Each side panel spans 0.075 to 0.205 from the middle (times w), which leaves a strip of
        // shirt 0.15 wide on the chest and just covers the torso's edge at 0.2.
        if (p.Jacket is { } jacket)
        {
            // An open jacket: its colour on the sides and sleeves, the shirt showing down the front.
            Segment(B(HumanBone.Chest), "Jacket", jacket, (new(0.13f * w, 0.27f, 0.235f), new(-0.14f * w, 0.1f, 0f)),
                (new(0.13f * w, 0.27f, 0.235f), new(0.14f * w, 0.1f, 0f)), (new(0.2f * w, 0.27f, 0.03f), new(0f, 0.1f, -0.105f)));
            // Slightly larger than the belly box at the front, back and sides, so the shirt shows
            // between the panels on the chest but not here.
            Segment(B(HumanBone.Spine), "JacketHem", new(0.34f * w, 0.22f, 0.205f), new(0f, 0.1f, -0.005f), jacket);
        }
        // An empty marker level with the middle of the face box; as a child of the head bone it
        // moves with the head.
        var headPoint = new SceneObject("HeadPoint");
        headPoint.Transform.SetParent(B(HumanBone.Head), false);
        headPoint.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        // Left and right limbs use identical boxes, so each pair shares its meshes. The thumb sits
        // forward on z, not to one side, and therefore needs no mirroring.
        foreach (var (upper, lower, hand) in new[] { (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand), (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand) })
        {
            // Limb boxes hang down from their joint and start a little above it: this one runs
            // from y 0.02 to -0.28. The overlap helps hide the gap when the joint bends.
            Segment(B(upper), "Sleeve", new(0.1f, 0.3f, 0.11f), new(0f, -0.13f, 0f), p.Jacket ?? p.Shirt);
            Segment(B(lower), "Forearm", new(0.085f, 0.27f, 0.09f), new(0f, -0.13f, 0f), p.Skin);
            Segment(B(hand), "Palm", p.Skin, (new(0.08f, 0.12f, 0.05f), new(0f, -0.05f, 0f)), (new(0.03f, 0.06f, 0.03f), new(0f, -0.04f, 0.035f)));
        }
        foreach (var (upper, lower, foot) in new[] { (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot), (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot) })
        {
            Segment(B(upper), "Thigh", new(0.15f, 0.44f, 0.16f), new(0f, -0.2f, 0f), p.Skirt ? p.Shirt : p.Trousers);
            Segment(B(lower), "Shin", new(0.12f, 0.44f, 0.13f), new(0f, -0.2f, 0f), p.Skirt ? p.Skin : p.Trousers);
            Segment(B(foot), "Shoe", new(0.11f, 0.08f, 0.25f), new(0f, -0.01f, 0.06f), p.Shoes);
            Segment(B(foot), "Sole", new(0.115f, 0.025f, 0.26f), new(0f, -0.055f, 0.06f), SoleColour);
        }
    }

    private static class Materials
    {
        private static readonly WorldStatic<Dictionary<Color, Material>> byColourSlot = new(() => []);
        private static Dictionary<Color, Material> byColour => byColourSlot.Value;
        public static Material Get(Color c)
        {
            // One material per colour, made on first use; recolouring it would change each figure
            // part that uses it.
            if (!byColour.TryGetValue(c, out var m)) byColour[c] = m = new Material(c) { Name = "Figure" };
            return m;
        }
    }
}
