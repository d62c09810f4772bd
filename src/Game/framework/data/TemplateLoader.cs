using System.Collections.Immutable;
using System.Collections.Frozen;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>
/// Object templates read from their files under assets/Templates, one file a template, its path the template's
/// resource path ("Templates/Prefab/MiniMisCheckPoint.json" is "Prefab/MiniMisCheckPoint"). A file names the root's
/// transform values, its components in order (<c>add</c> a component, <c>set</c> one an earlier step made, run a code
/// <c>part</c>) with their field values, and its children; <c>parent</c> names a file whose values it starts from, and an
/// <c>abstract</c> file is only a parent. What does not read (an unknown component, field, parent or part, a value of
/// the wrong type) is reported with its file and key and left out; a file that does not read at all gives an empty
/// inactive object.
/// </summary>
public static class TemplateLoader
{
    public const string Folder = "Templates";

    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false };
    private static readonly ImmutableArray<string> FileKeys = ["parent", "abstract", "each", "path"];
    private static readonly ImmutableArray<string> NodeKeys = ["name", "rect", "active", "layer", "tag", "transform", "build", "template", "components", "children"];
    private static readonly ImmutableArray<string> StepKinds = ["add", "set", "part"];
    // Found once, on the loader's first use: the assemblies do not change.
    private static readonly FrozenDictionary<string, ImmutableArray<Type>> ComponentTypes = FindComponentTypes();

    /// <summary>
    /// Registers the template of every file under assets/Templates that is not abstract, and of every member of each
    /// family file (one file for every catalog car, say): only those whose paths start with <paramref name="under"/>.
    /// A member's own file, where there is one, is its template.
    /// </summary>
    public static void Install(string under = "")
    {
        foreach (var (path, file, member) in Templates(under)) Resources.RegisterTemplate(path, () => Build(file, member));
    }

    /// <summary>Every template the files make (its path, its file, and its family member if a family file makes it), a member's own file last.</summary>
    public static IEnumerable<(string Path, string File, TemplateParts.Member? Member)> Templates(string under = "")
    {
        var files = Paths().Select(p => (Path: p, Kind: KindOf(p))).ToList();
        var members = new Dictionary<string, TemplateParts.Member>(StringComparer.Ordinal);
        foreach (var (file, kind) in files)
            if (kind.Family is { } family)
                foreach (var (member, path) in Members(family, kind.Pattern))
                {
                    members.TryAdd(path, member);
                    if (path.StartsWith(under, StringComparison.Ordinal)) yield return (path, file, member);
                }
        foreach (var (path, kind) in files)
            if (!kind.Abstract && kind.Family is null && path.StartsWith(under, StringComparison.Ordinal)) yield return (path, path, members.GetValueOrDefault(path));
    }

    private static IEnumerable<(TemplateParts.Member Member, string Path)> Members(string family, string pattern) =>
        (TemplateParts.Family(family) ?? []).Select(m => (m, pattern.Replace("{Name}", m.Name, StringComparison.Ordinal)));

    // The family member a template path is, when a family file makes it.
    private static TemplateParts.Member? MemberAt(string path) => Templates().FirstOrDefault(t => t.Path == path).Member;

    /// <summary>The template paths of the files under assets/Templates.</summary>
    public static IEnumerable<string> Paths()
    {
        var root = System.IO.Path.Combine(Resources.AssetsRoot, Folder);
        if (!Directory.Exists(root)) return [];
        return Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(root, f)[..^".json".Length].Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>The data file of a template path, as the warning lines name it.</summary>
    public static string FileOf(string path) => Folder + "/" + path + ".json";

    /// <summary>
    /// The problems of one template file (a path under assets/Templates, with or without its folder and extension),
    /// each naming the file and key; none for a sound file. Nothing is built.
    /// </summary>
    public static List<string> Check(string file)
    {
        var path = file.Replace('\\', '/');
        if (path.StartsWith(Folder + "/", StringComparison.Ordinal)) path = path[(Folder.Length + 1)..];
        if (path.EndsWith(".json", StringComparison.Ordinal)) path = path[..^".json".Length];
        var problems = new List<string>();
        var node = Resolve(path, problems, []);
        if (node is not null) new Walk(FileOf(path), problems, dry: true, path).Node(node, null, "");
        return problems;
    }

    /// <summary>The template built from its file, its problems reported; an empty inactive object when the file does not read.</summary>
    public static SceneObject Build(string path) => Build(path, MemberAt(path));

    private static SceneObject Build(string path, TemplateParts.Member? member)
    {
        var problems = new List<string>();
        var file = FileOf(path);
        var node = Resolve(path, problems, []);
        SceneObject? built = null;
        if (node is not null)
        {
            var walk = new Walk(file, problems, dry: false, path) { Member = member };
            built = walk.Node(node, null, "");
            if (built is not null) walk.Link(built);
        }
        foreach (var p in problems) EditorDebugError.AnyError(typeof(TemplateLoader), p, false);
        DataFile.Warn(file, problems, built is null ? "the template is an empty inactive object" : "the template is built without them");
        if (built is not null) return built;
        var empty = new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
        empty.SetActive(false);
        return empty;
    }

    private readonly record struct Kind(bool Abstract, string? Family, string Pattern);

    // Whether a file is only a parent, or makes a family of templates ("each" names the family, "path" their paths).
    private static Kind KindOf(string path)
    {
        var problems = new List<string>();
        if (Read(path, problems) is not { } o) return default;
        bool isAbstract = o["abstract"] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
        string? family = o["each"] is JsonValue e && e.TryGetValue<string>(out var f) ? f : null;
        string pattern = o["path"] is JsonValue p && p.TryGetValue<string>(out var at) ? at : "";
        return new Kind(isAbstract, family, pattern);
    }

    // A file's object as it reads; the text is read once for each assets folder, and parsed for each use (the
    // worlds on other threads get their own nodes).
    private static JsonObject? Read(string path, List<string> problems)
    {
        var file = FileOf(path);
        var (text, missing) = DataFile.Shared(file, () =>
        {
            var found = new List<string>();
            return new FileText(DataFile.ReadText(file, found), found);
        });
        problems.AddRange(missing);
        if (text is null) return null;
        try
        {
            if (JsonNode.Parse(text, NodeOptions, DocumentOptions) is JsonObject o) return o;
            problems.Add(file + ": the template is not an object");
        }
        catch (JsonException e) { problems.Add(file + ": " + Json.Describe(e)); }
        return null;
    }

    private sealed record FileText(string? Text, List<string> Problems);

    // The file's object with its parents' values under it; null when the file itself does not read.
    private static JsonObject? Resolve(string path, List<string> problems, HashSet<string> seen)
    {
        var file = FileOf(path);
        if (!seen.Add(path))
        {
            problems.Add(file + ": parent \"" + path + "\" is its own ancestor");
            return null;
        }
        var own = Read(path, problems);
        return own is null ? null : Inherit(own, file, "", problems, seen);
    }

    // A node with the values of the template its "parent" names under its own (a file or any object in one).
    private static JsonObject Inherit(JsonObject own, string file, string where, List<string> problems, HashSet<string> seen)
    {
        JsonObject? merged = null;
        if (own["parent"] is { } parentNode)
        {
            var at = file + ": " + (where.Length == 0 ? "" : where + ".") + "parent";
            if (parentNode is JsonValue pv && pv.TryGetValue<string>(out var parent))
            {
                if (Resources.FindFile(FileOf(parent)) is null) problems.Add(at + ": no template \"" + parent + "\"");
                else merged = Resolve(parent, problems, seen);
            }
            else problems.Add(at + ": not a template path");
        }
        var result = merged ?? new JsonObject();
        result.Remove("abstract");
        Merge(result, own);
        result.Remove("parent");
        return result;
    }

    // A child's values over its parent's: members by key, components by what they add, set or run, children by name.
    private static void Merge(JsonObject into, JsonObject over)
    {
        foreach (var (key, value) in over.ToList())
        {
            var copy = value?.DeepClone();
            if (key == "components" && into[key] is JsonArray steps && copy is JsonArray moreSteps) MergeList(steps, moreSteps, StepKey);
            else if (key == "children" && into[key] is JsonArray kids && copy is JsonArray moreKids) MergeList(kids, moreKids, k => k is JsonObject o && o["name"] is JsonValue v ? v.ToJsonString() : null);
            else if (into[key] is JsonObject a && copy is JsonObject b && key is "build" or "transform") Merge(a, b);
            else into[key] = copy;
        }
    }

    private static void MergeList(JsonArray into, JsonArray over, Func<JsonNode?, string?> key)
    {
        foreach (var item in over.ToList())
        {
            over.Remove(item);
            var k = key(item);
            var same = k is null ? null : into.FirstOrDefault(i => key(i) == k);
            if (same is JsonObject a && item is JsonObject b) Merge(a, b);
            else into.Add(item);
        }
    }

    private static string? StepKey(JsonNode? step)
    {
        if (step is not JsonObject o) return null;
        foreach (var kind in StepKinds)
            if (o[kind] is JsonValue v) return kind == "part" ? "part " + v.ToJsonString() : "component " + v.ToJsonString();
        return null;
    }

    private static FrozenDictionary<string, ImmutableArray<Type>> FindComponentTypes()
    {
        var types = new List<Type>();
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(TemplateLoader).Assembly })
        {
            Type?[] all;
            try { all = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { all = e.Types; }
            types.AddRange(all.OfType<Type>().Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null));
        }
        var byName = new Dictionary<string, ImmutableArray<Type>>(StringComparer.Ordinal);
        foreach (var g in types.GroupBy(t => t.Name)) byName[g.Key] = [.. g];
        foreach (var t in types) byName[t.FullName!] = [t];
        return byName.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>A component type by its name (or its full name where two share one), or null with a problem.</summary>
    public static Type? ComponentType(string name, string where, List<string> problems)
    {
        if (!ComponentTypes.TryGetValue(name, out var found))
        {
            problems.Add(where + ": no component \"" + name + "\"");
            return null;
        }
        if (found.Length > 1)
        {
            problems.Add(where + ": \"" + name + "\" names " + found.Length + " components (" + string.Join(", ", found.Select(t => t.FullName)) + "); give the full name");
            return null;
        }
        return found[0];
    }

    // One pass over a resolved template: builds it, or only checks it when dry.
    private sealed class Walk(string file, List<string> problems, bool dry, string path)
    {
        private readonly HashSet<string> expanding = [path];

        /// <summary>The family member being built (the catalog car), for the parts that are shaped by it.</summary>
        public TemplateParts.Member? Member { get; init; }
        private readonly List<(object Target, MemberInfo Member, Type Type, SceneObject Holder, JsonNode Value, string Where)> links = [];

        private void Problem(string where, string what) => problems.Add(file + ": " + (where.Length == 0 ? "" : where + ": ") + what);

        public SceneObject? Node(JsonObject node, Transform? parent, string where)
        {
            bool root = where.Length == 0;
            if (!root && node["parent"] is not null)
            {
                // An object of the template made as another template is, with other values.
                var seen = new HashSet<string>(expanding);
                node = Inherit(node, file, where, problems, seen);
                var added = seen.Except(expanding).ToList();
                expanding.UnionWith(added);
                try { return Node(node, parent, where); }
                finally { expanding.ExceptWith(added); }
            }
            foreach (var (key, _) in node)
                if (!NodeKeys.Contains(key) && !(root && FileKeys.Contains(key) && key != "parent")) Problem(Key(where, key), "unknown key");
            if (root && node["each"] is { } each)
            {
                if (each is not JsonValue ev || !ev.TryGetValue<string>(out var family) || TemplateParts.Family(family) is null)
                    Problem("each", "a family is one of " + string.Join(", ", TemplateParts.FamilyNames));
                if (node["path"] is not JsonValue pv || !pv.TryGetValue<string>(out var pattern) || !pattern.Contains("{Name}", StringComparison.Ordinal))
                    Problem("path", "a family's paths hold its members' {Name}");
            }
            var name = Read<string>(node, "name", where);
            if (name is null && root && node["template"] is null && node["build"] is null && !(node["abstract"] is JsonValue a && a.TryGetValue<bool>(out var isAbstract) && isAbstract))
                Problem(where, "no \"name\"");
            if (name is not null && Member is { } m) name = name.Replace("{Name}", m.Name, StringComparison.Ordinal);
            SceneObject? o = null;
            if (node["template"] is not null && node["build"] is not null) Problem(where, "a \"template\" and a \"build\" part both make the object");
            if (node["template"] is { } t)
            {
                if (t is JsonValue tv && tv.TryGetValue<string>(out var path))
                {
                    if (!dry)
                    {
                        var source = Resources.LoadTemplate(path);
                        if (source is null) Problem(Key(where, "template"), "no template \"" + path + "\"");
                        else o = EngineObject.Instantiate(source);
                    }
                }
                else Problem(Key(where, "template"), "not a template path");
            }
            else if (node["build"] is { } build)
                o = RunRoot(build, name ?? "SceneObject", Key(where, "build"));
            else if (!dry)
                o = Read<bool>(node, "rect", where) ? SceneObject.CreateRect(name ?? "SceneObject") : new SceneObject(name ?? "SceneObject");
            if (o is not null)
            {
                if (name is not null) o.Name = name;
                if (parent is not null) o.Transform.SetParent(parent, false);
                if (node["active"] is not null) o.SetActive(Read<bool>(node, "active", where));
                if (node["layer"] is not null) o.Layer = Read<int>(node, "layer", where);
                if (Read<string>(node, "tag", where) is { } tag) o.Tag = tag;
            }
            else if (!dry && root) return null;
            if (node["transform"] is { } transform)
            {
                if (transform is JsonObject values)
                {
                    var transformOf = o is null ? null : o.Transform;
                    var type = transformOf is null ? Read<bool>(node, "rect", where) ? typeof(RectTransform) : typeof(Transform) : transformOf.GetType();
                    Fields(type, transformOf, o, values, Key(where, "transform"), null);
                }
                else Problem(Key(where, "transform"), "not an object");
            }
            foreach (var (child, at) in List(node, "children", where))
                if (child is JsonObject c) Node(c, o is null ? null : o.Transform, at);
                else Problem(at, "not an object");
            foreach (var (step, at) in List(node, "components", where))
                if (step is JsonObject s) Step(s, o, at);
                else Problem(at, "not an object");
            return o;
        }

        private IEnumerable<(JsonNode? Item, string Where)> List(JsonObject node, string key, string where)
        {
            if (node[key] is null) yield break;
            if (node[key] is not JsonArray array)
            {
                Problem(Key(where, key), "not a list");
                yield break;
            }
            for (int i = 0; i < array.Count; i++) yield return (array[i], Key(where, key) + "[" + i + "]");
        }

        private void Step(JsonObject step, SceneObject? o, string where)
        {
            var kinds = StepKinds.Where(k => step[k] is not null).ToList();
            if (kinds.Count != 1)
            {
                Problem(where, "a step names one of \"add\", \"set\" or \"part\"");
                return;
            }
            var kind = kinds[0];
            if (step[kind] is not JsonValue v || !v.TryGetValue<string>(out var name))
            {
                Problem(Key(where, kind), "not a name");
                return;
            }
            if (kind == "part")
            {
                var args = new JsonObject();
                foreach (var (k, value) in step) if (k != "part") args[k] = value?.DeepClone();
                if (TemplateParts.Find(name) is not { } part) { Problem(Key(where, "part"), "no part \"" + name + "\""); return; }
                var argsProblems = new List<string>();
                var read = part.ReadArgs(args, argsProblems);
                foreach (var p in argsProblems) Problem(where, p);
                if (!dry && o is not null && read is not null && Shaped(part, Key(where, "part"))) part.Apply(o, read, Member);
                return;
            }
            var typeProblems = new List<string>();
            var type = ComponentType(name, Key(where, kind), typeProblems);
            foreach (var p in typeProblems) problems.Add(file + ": " + p);
            if (type is null) return;
            Component? c = null;
            if (!dry && o is not null)
            {
                c = kind == "add" ? o.AddComponent(type) : o.GetComponent(type);
                if (c is null) { Problem(Key(where, kind), "the object has no " + name + " to set"); return; }
            }
            var values = new JsonObject();
            foreach (var (k, value) in step) if (k != kind) values[k] = value?.DeepClone();
            Fields(type, c, o, values, where, kind);
        }

        // A part shaped by a family member is only built for one.
        private bool Shaped(TemplateParts.Part part, string where)
        {
            if (!part.NeedsMember || Member is not null) return true;
            Problem(where, "part \"" + part.Name + "\" is built only for a member of a family");
            return false;
        }

        private SceneObject? RunRoot(JsonNode build, string name, string where)
        {
            if (build is not JsonObject b || b["part"] is not JsonValue pv || !pv.TryGetValue<string>(out var partName))
            {
                Problem(where, "a \"build\" names its \"part\"");
                return null;
            }
            if (TemplateParts.FindRoot(partName) is not { } part) { Problem(Key(where, "part"), "no part \"" + partName + "\" that makes an object"); return null; }
            var args = new JsonObject();
            foreach (var (k, value) in b) if (k != "part") args[k] = value?.DeepClone();
            var argsProblems = new List<string>();
            var read = part.ReadArgs(args, argsProblems);
            foreach (var p in argsProblems) Problem(where, p);
            return dry || read is null || !Shaped(part, Key(where, "part")) ? null : part.Make(name, read, Member);
        }

        private void Fields(Type type, object? target, SceneObject? holder, JsonObject values, string where, string? kind)
        {
            foreach (var (key, value) in values)
            {
                var at = Key(where, key);
                if (kind is not null && FileKeys.Contains(key)) { Problem(at, "unknown field"); continue; }
                var member = FindMember(type, key);
                if (member is null) { Problem(at, "no field " + key + " on " + type.Name); continue; }
                var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                if (value is null) { Problem(at, "no value"); continue; }
                if (value is JsonObject { Count: 1 } r && r["ref"] is not null)
                {
                    if (!IsObjectType(memberType)) { Problem(at, "a " + memberType.Name + " is not an object of the template"); continue; }
                    if (r["ref"] is not JsonValue rv || !rv.TryGetValue<string>(out _)) { Problem(at, "\"ref\" is a path in the template"); continue; }
                    if (target is not null && holder is not null) links.Add((target, member, memberType, holder, value, at));
                    continue;
                }
                if (!TemplateValues.TryRead(memberType, value, out var read, out var why)) { Problem(at, why); continue; }
                if (target is not null && !TrySet(target, member, read, out var refused)) Problem(at, refused);
            }
        }

        // A public field or a property with a public setter, by its exact name.
        private static MemberInfo? FindMember(Type type, string name)
        {
            if (type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false, IsLiteral: false } f) return f;
            // A list the component owns is filled in place.
            return type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { GetMethod.IsPublic: true } p && p.GetIndexParameters().Length == 0
                && (p.SetMethod is { IsPublic: true } || (typeof(System.Collections.IList).IsAssignableFrom(p.PropertyType) && !p.PropertyType.IsArray)) ? p : null;
        }

        private static bool IsObjectType(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

        // A setter may refuse a value (a negative size, say): that is the file's fault, reported.
        private static bool TrySet(object target, MemberInfo member, object? value, out string refused)
        {
            refused = "";
            try
            {
                Set(target, member, value);
                return true;
            }
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException)
            {
                refused = "the value is refused (" + e.InnerException.Message + ")";
            }
            catch (ArgumentException e) { refused = "the value is refused (" + e.Message + ")"; }
            return false;
        }

        private static void Set(object target, MemberInfo member, object? value)
        {
            if (member is FieldInfo f) f.SetValue(target, value);
            else if (member is PropertyInfo { SetMethod.IsPublic: true } p) p.SetValue(target, value);
            else if (((PropertyInfo)member).GetValue(target) is System.Collections.IList list && value is System.Collections.IEnumerable items)
            {
                list.Clear();
                foreach (var item in items) list.Add(item);
            }
        }

        /// <summary>Points the fields that name objects of the template at them, once the whole tree is built.</summary>
        public void Link(SceneObject root)
        {
            foreach (var (target, member, type, _, value, at) in links)
            {
                var path = value["ref"]!.GetValue<string>();
                var found = path.Length == 0 ? root.Transform : root.Transform.Find(path);
                if (found is null) { Problem(at, "no object \"" + path + "\" in the template"); continue; }
                object? linked = type == typeof(SceneObject) ? found.SceneObject
                    : type.IsInstanceOfType(found) ? found
                    : found.SceneObject.GetComponent(type);
                if (linked is null) { Problem(at, "\"" + path + "\" has no " + type.Name); continue; }
                Set(target, member, linked);
            }
        }

        private T? Read<T>(JsonObject node, string key, string where)
        {
            if (node[key] is not { } value) return default;
            if (value is JsonValue v && v.TryGetValue<T>(out var t)) return t;
            Problem(Key(where, key), "has a value of the wrong type");
            return default;
        }

        private static string Key(string where, string key) => where.Length == 0 ? key : where + "." + key;
    }
}
