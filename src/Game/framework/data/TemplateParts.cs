using System.Collections.Frozen;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine;

namespace Game;

/// <summary>
/// The pieces of a template that need code, by the names template files use: parts that make or fill an object
/// (a humanoid figure, the fists, a map marker) with their arguments read strictly, and the meshes and sprites a
/// field can name.
/// </summary>
public static class TemplateParts
{
    /// <summary>The data files' reading: <see cref="Json.Strict"/> with enumerations by their names.</summary>
    [ProcessWide("made read-only before anyone reads with it")] public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions(Json.Strict);
        o.Converters.Add(new JsonStringEnumConverter(null, allowIntegerValues: false));
        o.MakeReadOnly(true);
        return o;
    }

    /// <summary>One member of a family of templates: a catalog car by its id and name.</summary>
    public sealed record Member(int Id, string Name);

    public sealed record FigureArgs(FigureRole Role, int Variant);
    public sealed record CarArgs(CarModels.Variant Variant);
    public sealed record NoArgs;
    public sealed record FistsArgs(int Damage);
    public sealed record MarkerArgs(MapIconKind Kind, float Range = PeopleBuilder.MarkerRange);

    [ProcessWide("the parts are registered once and hold no state")] private static readonly FrozenDictionary<string, RootPart> Roots = new RootPart[]
    {
        new RootPart<FigureArgs>("Figure", (name, a, _) => HumanoidFigures.Create(name, a.Role, a.Variant, Vector3.Zero)),
        // The car's shape comes from the car table: body, cabin, wheels, lights, door and centre-of-mass anchors.
        new RootPart<CarArgs>("Car", (_, a, car) => CarModels.Build(car!.Id, a.Variant), needsMember: true),
    }.ToFrozenDictionary(p => p.Name, StringComparer.Ordinal);

    [ProcessWide("the parts are registered once and hold no state")] private static readonly FrozenDictionary<string, StepPart> Steps = new StepPart[]
    {
        new StepPart<FistsArgs>("Fists", (o, a, _) => CombatKit.AddFists(o, a.Damage)),
        new StepPart<MarkerArgs>("MapMarker", (o, a, _) => MapMarkers.Mark(o, a.Kind, a.Range)),
        new StepPart<HallwayKit.GunArgs>("HallwayGun", (o, a, _) => HallwayKit.AddEnemyGun(o, a.Kind, a.Side)),
        new StepPart<NoArgs>("CarHull", (o, _, car) => CarRig.EquipHull(o, CarModels.Specs[car!.Id]), needsMember: true),
        new StepPart<NoArgs>("CarDrive", (o, _, car) => CarRig.EquipDrive(o, car!.Id, CarModels.Specs[car.Id]), needsMember: true),
        new StepPart<NoArgs>("WreckHull", (o, _, car) => CarRig.EquipWreck(o, CarModels.Specs[car!.Id]), needsMember: true),
    }.ToFrozenDictionary(p => p.Name, StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, Func<Mesh>> Meshes = new Dictionary<string, Func<Mesh>>
    {
        ["Cube"] = () => MeshKit.Cube,
        ["Sphere"] = () => MeshKit.Sphere,
        ["Cylinder"] = () => MeshKit.Cylinder,
        ["Plane"] = () => Primitives.Shared(PrimitiveType.Plane),
        ["Capsule"] = () => Primitives.Shared(PrimitiveType.Capsule),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, Func<Sprite>> Sprites = new Dictionary<string, Func<Sprite>>
    {
        ["CheckPointArrow"] = () => MiniPullCheckArrow.ArrowSprite,
        ["UnitBarBack"] = () => CombatKit.UnitBarBack,
        ["UnitBarFill"] = () => CombatKit.UnitBarFill,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, Func<AudioClip>> Clips = new Dictionary<string, Func<AudioClip>>
    {
        ["Blast"] = () => GameSounds.Blast,
        ["Shot"] = () => CombatSounds.Shot,
        ["Reload"] = () => CombatSounds.Reload,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The members of a family a file can make a template for each of, by the family's name.</summary>
    public static IEnumerable<Member>? Family(string name) => name switch
    {
        "CatalogCars" => CarModels.Specs.OrderBy(c => c.Key).Select(c => new Member(c.Key, c.Value.Name)),
        _ => null,
    };

    public static IEnumerable<string> FamilyNames => ["CatalogCars"];

    public static StepPart? Find(string name) => Steps.GetValueOrDefault(name);
    public static RootPart? FindRoot(string name) => Roots.GetValueOrDefault(name);
    public static Func<Mesh>? Mesh(string name) => Meshes.GetValueOrDefault(name);
    public static Func<Sprite>? Sprite(string name) => Sprites.GetValueOrDefault(name);
    public static Func<AudioClip>? Clip(string name) => Clips.GetValueOrDefault(name);
    public static IEnumerable<string> MeshNames => Meshes.Keys;
    public static IEnumerable<string> ClipNames => Clips.Keys;
    public static IEnumerable<string> SpriteNames => Sprites.Keys;

    /// <summary>A part's arguments, read as its record; a fault is a problem and the part is left out.</summary>
    public abstract class Part(string name, bool needsMember)
    {
        public string Name { get; } = name;
        /// <summary>Whether the part is shaped by a family member, so it is built only for one.</summary>
        public bool NeedsMember { get; } = needsMember;
        protected abstract Type Args { get; }

        public object? ReadArgs(JsonObject args, List<string> problems)
        {
            try
            {
                var read = args.Deserialize(Args, Options);
                if (read is null) problems.Add("part \"" + Name + "\": no arguments");
                return read;
            }
            catch (JsonException e) { problems.Add("part \"" + Name + "\": " + Json.Describe(e)); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { problems.Add("part \"" + Name + "\": " + e.Message); }
            return null;
        }
    }

    public abstract class RootPart(string name, bool needsMember) : Part(name, needsMember)
    {
        public abstract SceneObject Make(string objectName, object args, Member? member);
    }

    public abstract class StepPart(string name, bool needsMember) : Part(name, needsMember)
    {
        public abstract void Apply(SceneObject o, object args, Member? member);
    }

    private sealed class RootPart<T>(string name, Func<string, T, Member?, SceneObject> make, bool needsMember = false) : RootPart(name, needsMember)
    {
        protected override Type Args => typeof(T);
        public override SceneObject Make(string objectName, object args, Member? member) => make(objectName, (T)args, member);
    }

    private sealed class StepPart<T>(string name, Action<SceneObject, T, Member?> apply, bool needsMember = false) : StepPart(name, needsMember)
    {
        protected override Type Args => typeof(T);
        public override void Apply(SceneObject o, object args, Member? member) => apply(o, (T)args, member);
    }
}

/// <summary>
/// A field's value in a template file, read for the field's type: numbers, booleans and strings as they are, enumerations
/// by name, vectors and colours as {x,y,z} and {r,g,b,a}, a mesh or a sprite by its part name, a material as
/// {"paint": colour, "lit": bool, "emission": colour}, a sound by its name.
/// </summary>
public static class TemplateValues
{
    public sealed record PaintValue(Color Paint, bool Lit = true, Color? Emission = null);

    public static bool TryRead(Type type, JsonNode value, out object? read, out string why)
    {
        read = null;
        why = "";
        if (type == typeof(Mesh))
        {
            if (value is JsonValue v && v.TryGetValue<string>(out var name) && TemplateParts.Mesh(name) is { } mesh) { read = mesh(); return true; }
            why = "a mesh is one of " + string.Join(", ", TemplateParts.MeshNames);
            return false;
        }
        if (type == typeof(Sprite))
        {
            if (value is JsonValue v && v.TryGetValue<string>(out var name) && TemplateParts.Sprite(name) is { } sprite) { read = sprite(); return true; }
            why = "a sprite is one of " + string.Join(", ", TemplateParts.SpriteNames);
            return false;
        }
        if (type == typeof(AudioClip))
        {
            if (value is JsonValue v && v.TryGetValue<string>(out var name) && TemplateParts.Clip(name) is { } clip) { read = clip(); return true; }
            why = "a sound is one of " + string.Join(", ", TemplateParts.ClipNames);
            return false;
        }
        if (type == typeof(Material))
        {
            if (!Read<PaintValue>(value, out var paint, out why)) return false;
            read = MeshKit.Paint(paint!.Paint, paint.Lit, paint.Emission);
            return true;
        }
        try
        {
            read = value.Deserialize(type, TemplateParts.Options);
            if (read is null && type.IsValueType) { why = "no value"; return false; }
            return true;
        }
        catch (JsonException e) { why = Describe(e, type); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { why = e.Message; }
        return false;
    }

    private static bool Read<T>(JsonNode value, out T? read, out string why)
    {
        read = default;
        why = "";
        try
        {
            read = value.Deserialize<T>(TemplateParts.Options);
            if (read is not null) return true;
            why = "no value";
        }
        catch (JsonException e) { why = Describe(e, typeof(T)); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { why = e.Message; }
        return false;
    }

    private static string Describe(JsonException e, Type type)
    {
        var d = Json.Describe(e);
        if (type.IsEnum && d.Contains("wrong type", StringComparison.Ordinal) || d == "the text is not the expected record")
            return "not a " + type.Name + (type.IsEnum ? " (one of " + string.Join(", ", Enum.GetNames(type)) + ")" : "");
        return d;
    }
}
