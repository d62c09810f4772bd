using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The low-poly cars of the catalog, shaped from the car table: a dentable body, a cabin, four wheels with their
/// anchors, door anchors (even on the left, odd on the right) and a centre-of-mass marker, as the display model,
/// the game car and the wreck. The templates' files (assets/Templates/Cars) build on it with the rig's parts.
/// </summary>
public static class CarModels
{
    public enum Shape { Sedan, Hatch, Sport, Suv, Van, Armoured, Police }

    /// <summary>The proportions of one kind: length, width, body height, cabin length share, wheel radius.</summary>
    public sealed record Spec(string Name, Shape Shape, float Length, float Width, float Height, float Cabin, float Wheel);

    /// <summary>The proportions of every catalog car by catalog id, from the car table.</summary>
    public static IReadOnlyDictionary<int, Spec> Specs => CarTable.Current.Specs;

    public const string ModelPrefix = "Cars/Models/M_";
    public const string GamePrefix = "Cars/Game/";
    public const string WreckPrefix = "Cars/Wrecked/W_";

    public static readonly ImmutableArray<string> WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <summary>Registers the Model, Game and Wreck templates of every catalog car (their files under assets/Templates/Cars) and the car effects.</summary>
    public static void Register()
    {
        TemplateLoader.Install("Cars/");
        CarEffects.Register();
    }

    public enum Variant { Model, Game, Wreck }


    /// <summary>Tail lights dim while driving, bright while the car brakes (<see cref="CarCtrlStyleBrel"/> swaps them).</summary>
    public static Material TailLightDim => MeshKit.Paint(new Color(0.55f, 0.04f, 0.04f), false);
    public static Material TailLightBright => MeshKit.Paint(new Color(1f, 0.16f, 0.1f), false);

    /// <summary>
    /// A police car's roof lights: dim on patrol; while the police want the player they flash red and blue in turn
    /// (<see cref="CarDetails"/> swaps them).
    /// </summary>
    public static Material BeaconRedDim => MeshKit.Paint(new Color(0.38f, 0.06f, 0.06f), false);
    public static Material BeaconRed => MeshKit.Paint(new Color(1f, 0.12f, 0.08f), false);
    public static Material BeaconBlueDim => MeshKit.Paint(new Color(0.06f, 0.1f, 0.36f), false);
    public static Material BeaconBlue => MeshKit.Paint(new Color(0.2f, 0.45f, 1f), false);

    /// <summary>The cars' windows: whole, or crazed with cracks once the car is badly hurt (<see cref="CrLScrN"/> swaps them).</summary>
    public static Material Glass => GlassMaterial.Value;
    public static Material CrackedGlass => CrackedGlassMaterial.Value;

    // Every window shows the sky's gleam towards its top and a pale streak across it, so the cabin reads as glass, not paint.
    [ProcessWide("the cars' glass, built once for every world and never changed")]
    private static readonly Lazy<Material> GlassMaterial = new(() => GlassOf("CarGlass", false));
    [ProcessWide("the cars' cracked glass, built once for every world and never changed")]
    private static readonly Lazy<Material> CrackedGlassMaterial = new(() => GlassOf("CarGlassCracked", true));

    private static Material GlassOf(string name, bool cracked)
    {
        const int n = 32;
        var t = new Texture2D(n, n) { Name = name, Mipmaps = true };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float up = y / (n - 1f);
                var c = new Color(0.16f + 0.3f * up * up, 0.22f + 0.34f * up * up, 0.3f + 0.38f * up * up);
                int d = x + y - n * 6 / 5;
                if (d is >= 0 and < 4 || d is >= 7 and < 9) c = Color.Lerp(c, new Color(0.85f, 0.9f, 0.95f), 0.55f);
                if (cracked)
                {
                    // Cracks running out from a hit left of the middle, and the milky crazing round it.
                    float dx = x - 11f, dy = y - 14f, r = MathF.Sqrt(dx * dx + dy * dy);
                    float a = MathF.Atan2(dy, dx) * 7f / MathF.PI;
                    bool ray = MathF.Abs(a - MathF.Round(a)) < 0.09f + 0.6f / (r + 1f);
                    bool ring = MathF.Abs(r - 5f) < 0.5f || MathF.Abs(r - 10f) < 0.45f;
                    if (r < 3f) c = Color.Lerp(c, new Color(0.8f, 0.82f, 0.85f), 0.7f);
                    else if (ray || ring) c = Color.Lerp(c, new Color(0.9f, 0.92f, 0.95f), 0.75f);
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return new Material(Color.White) { Name = name, Texture = t };
    }
    private static readonly Color Trim = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.08f);
    private static readonly Color Burnt = new(0.14f, 0.12f, 0.11f);
    private static readonly Color Rim = new(0.72f, 0.73f, 0.75f);
    private static readonly Color Spoke = new(0.25f, 0.26f, 0.28f);

    /// <summary>The body colour a kind shows before it is painted: its registry's first colour.</summary>
    public static Color BaseColor(int catalogId) =>
        StaticCarData.Cars.TryGetValue(catalogId + 1, out var info) && info.CountColors > 0 ? info.Colors[0].ToColor() : new Color(0.6f, 0.6f, 0.62f);

    public static SceneObject Build(int catalogId, Variant variant)
    {
        var s = Specs[catalogId];
        var root = new SceneObject(variant switch { Variant.Model => "M_", Variant.Wreck => "W_", _ => "" } + s.Name);
        var t = root.Transform;
        bool wreck = variant == Variant.Wreck;
        var paint = wreck ? MeshKit.Paint(Burnt) : new Material(BaseColor(catalogId)) { Name = "Body" };
        float ground = GroundClearance(s);
        float bodyY = ground + s.Height * 0.5f;

        var body = BodyMesh(s, wreck);
        var bodyPart = MeshKit.Part("Body", t, body, paint, new Vector3(0, bodyY, 0), Vector3.One);
        if (variant == Variant.Model) DisplayPaint(bodyPart, catalogId);

        float cabinLen = s.Length * s.Cabin;
        float cabinH = CabinHeight(s.Shape);
        float cabinZ = s.Shape switch { Shape.Van => s.Length * 0.1f, Shape.Armoured => s.Length * 0.3f, _ => -s.Length * 0.05f };
        var glass = wreck ? MeshKit.Paint(Burnt * 0.7f) : Glass;
        MeshKit.Part("Cabin", t, MeshKit.Cube, glass, new Vector3(0, bodyY + s.Height * 0.5f + cabinH * 0.5f, cabinZ),
            new Vector3(s.Width * 0.86f, cabinH, cabinLen));
        // The cabin is the glass; a dark roof and pillars frame it into windows.
        var trim = wreck ? MeshKit.Paint(Burnt * 0.8f) : MeshKit.Paint(Trim);
        float cabinTop = bodyY + s.Height * 0.5f + cabinH;
        MeshKit.Part("Roof", t, MeshKit.Cube, trim, new Vector3(0, cabinTop + 0.025f, cabinZ), new Vector3(s.Width * 0.88f, 0.06f, cabinLen * 0.94f));
        foreach (int side in new[] { -1, 1 })
            MeshKit.Part("Pillar", t, MeshKit.Cube, trim, new Vector3(side * s.Width * 0.43f, cabinTop - cabinH * 0.5f, cabinZ),
                new Vector3(0.04f, cabinH, 0.12f));
        if (s.Shape is Shape.Armoured or Shape.Van && s.Cabin < 0.5f)
        {
            var cargo = MeshKit.Part("CargoBox", t, MeshKit.Cube, paint, new Vector3(0, bodyY + s.Height * 0.5f + 0.6f, -s.Length * 0.15f),
                new Vector3(s.Width * 0.98f, 1.2f, s.Length * 0.62f));
            if (variant == Variant.Model) DisplayPaint(cargo, catalogId);
        }
        if (!wreck && s.Shape == Shape.Police)
        {
            float top = bodyY + s.Height * 0.5f + cabinH + 0.08f;
            MeshKit.Part("LightRed", t, MeshKit.Cube, BeaconRedDim, new Vector3(-0.3f, top, cabinZ), new Vector3(0.5f, 0.15f, 0.25f));
            MeshKit.Part("LightBlue", t, MeshKit.Cube, BeaconBlueDim, new Vector3(0.3f, top, cabinZ), new Vector3(0.5f, 0.15f, 0.25f));
            MeshKit.Part("Stripe", t, MeshKit.Cube, MeshKit.Paint(new Color(0.95f, 0.95f, 0.95f)), new Vector3(0, bodyY, 0), new Vector3(s.Width + 0.02f, 0.25f, s.Length * 0.7f));
        }
        if (!wreck && catalogId == (int)CarsKinds.AmbulanceCar)
            MeshKit.Part("Stripe", t, MeshKit.Cube, MeshKit.Paint(new Color(0.85f, 0.1f, 0.1f)), new Vector3(0, bodyY + 0.1f, 0), new Vector3(s.Width + 0.02f, 0.22f, s.Length * 0.96f));
        if (!wreck)
        {
            var lamp = MeshKit.Paint(new Color(1f, 0.96f, 0.8f), false);
            var rear = TailLightDim;
            foreach (int side in new[] { -1, 1 })
            {
                MeshKit.Part("HeadLight", t, MeshKit.Cube, lamp, new Vector3(side * s.Width * 0.33f, bodyY + s.Height * 0.15f, s.Length * 0.5f), new Vector3(0.32f, 0.14f, 0.05f));
                MeshKit.Part("TailLight", t, MeshKit.Cube, rear, new Vector3(side * s.Width * 0.35f, bodyY + s.Height * 0.2f, -s.Length * 0.5f), new Vector3(0.3f, 0.12f, 0.05f));
            }
        }

        float wx = s.Width * 0.5f - 0.12f, wz = s.Length * 0.5f - s.Wheel - 0.35f;
        var wheelPos = new[] { new Vector3(-wx, s.Wheel, wz), new Vector3(wx, s.Wheel, wz), new Vector3(-wx, s.Wheel, -wz), new Vector3(wx, s.Wheel, -wz) };
        var wheels = variant == Variant.Game ? MeshKit.Anchor("Wheels", t, Vector3.Zero).Transform : t;
        for (int i = 0; i < 4; i++)
        {
            var anchor = MeshKit.Anchor(WheelNames[i], wheels, wheelPos[i]);
            MeshKit.Part("Tyre", anchor.Transform, MeshKit.Cylinder, wreck ? MeshKit.Paint(Burnt * 0.6f) : MeshKit.Paint(Tyre), Vector3.Zero,
                new Vector3(s.Wheel * 2f, 0.13f, s.Wheel * 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            if (wreck) continue;
            // A rim with a cross of spokes standing out of both faces, so the wheel's turning reads.
            MeshKit.Part("Rim", anchor.Transform, MeshKit.Cylinder, MeshKit.Paint(Rim), Vector3.Zero,
                new Vector3(s.Wheel * 1.2f, 0.15f, s.Wheel * 1.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            MeshKit.Part("Spoke", anchor.Transform, MeshKit.Cube, MeshKit.Paint(Spoke), Vector3.Zero, new Vector3(0.17f, s.Wheel * 1.15f, 0.07f));
            MeshKit.Part("Spoke", anchor.Transform, MeshKit.Cube, MeshKit.Paint(Spoke), Vector3.Zero, new Vector3(0.17f, 0.07f, s.Wheel * 1.15f));
        }
        BlobShadow.Attach(t, s.Width * 1.25f, s.Length * 1.15f);
        BlobShadow.CastFrom(t);
        if (variant == Variant.Game)
        {
            var doors = MeshKit.Anchor("Doors", t, Vector3.Zero).Transform;
            int count = s.Shape is Shape.Sport ? 2 : 4;
            for (int i = 0; i < count; i++)
            {
                float side = i % 2 == 0 ? -1 : 1; // even doors on the car's left
                float z = i < 2 ? s.Length * 0.08f : -s.Length * 0.18f;
                MeshKit.Anchor("Door_" + i, doors, new Vector3(side * (s.Width * 0.5f + 0.45f), 0.05f, z));
            }
            MeshKit.Anchor("COM", t, new Vector3(0, bodyY - s.Height * 0.25f, s.Length * 0.05f));
        }
        return root;
    }

    public static float CabinHeight(Shape shape) => shape switch { Shape.Sport => 0.42f, Shape.Van => 0.95f, Shape.Suv => 0.72f, Shape.Armoured => 0.6f, _ => 0.6f };

    /// <summary>How high the body's floor sits over the ground.</summary>
    public static float GroundClearance(Spec s) => s.Wheel * 0.55f;

    /// <summary>A display model's painted part shows the kind's first colour until the garage paints it the saved car's.</summary>
    private static void DisplayPaint(SceneObject part, int catalogId)
    {
        var paint = part.AddComponent<RandVechCol>();
        paint.ID = catalogId + 1;
        paint.ConcreteColor = true;
        paint.BaseColor = BaseColor(catalogId);
    }

    /// <summary>
    /// The car's lower body: a finely split box with a sloped bonnet and rounded flanks, with coarser splits of the same
    /// shape for a car small on screen (where the finer curve lies within a fraction of a pixel of the coarser one).
    /// A wreck's crumpled skin needs every split at any size.
    /// </summary>
    public static Mesh BodyMesh(Spec s, bool wreck)
    {
        var fine = BodyMesh(s, wreck, 12, 6, 24);
        if (wreck) return fine;
        fine.Coarser = BodyMesh(s, wreck, 6, 3, 12);
        fine.CoarserBelowPixels = 80f;
        fine.Coarser.Coarser = BodyMesh(s, wreck, 3, 2, 6);
        fine.Coarser.CoarserBelowPixels = 30f;
        return fine;
    }

    private static Mesh BodyMesh(Spec s, bool wreck, int nx, int ny, int nz)
    {
        float nose = s.Shape switch { Shape.Sport => 0.55f, Shape.Van or Shape.Armoured => 0.15f, _ => 0.35f };
        var m = MeshKit.SubdividedBox(new Vector3(s.Width, s.Height, s.Length), nx, ny, nz, p =>
        {
            float up = p.Y + 0.5f; // 0 at the floor, 1 at the top
            float end = MathF.Abs(p.Z) * 2f; // 0 in the middle, 1 at the bumpers
            p.X *= 1f - 0.1f * up * up;
            if (p.Z > 0) p.Y -= nose * up * MathF.Pow(end, 3) * 0.5f;
            else p.Y -= 0.18f * up * MathF.Pow(end, 4) * 0.5f;
            return p;
        });
        m.Name = "CarBody " + s.Name;
        if (wreck)
        {
            var v = m.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                float k = MathF.Sin(v[i].X * 7.3f + v[i].Z * 3.1f) * MathF.Cos(v[i].Z * 5.7f);
                v[i] += new Vector3(0, k * 0.06f, 0) - v[i] * 0.03f * MathF.Abs(k);
            }
            m.Vertices = v;
            m.RecalculateNormals();
            m.MarkChanged();
        }
        return m;
    }
}
