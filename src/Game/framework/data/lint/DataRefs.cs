using System.Collections.Immutable;
namespace Game;

/// <summary>
/// Marks a member of a data record whose text names other data. On a text member it is the value; on a list, each
/// element; on a map, each value. The lint checks every marked value: the named thing must exist.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class, AllowMultiple = false)]
public abstract class DataRefAttribute : Attribute
{
    /// <summary>Why the thing a value names is missing, or null when it exists.</summary>
    public virtual string? Missing(string value, LintRun run) => null;

    /// <summary>
    /// Why the thing a value names where it sits is missing; a mark whose meaning depends on the record around it
    /// overrides this one and reads <see cref="DataRefValue.Key"/>.
    /// </summary>
    public virtual string? Missing(DataRefValue at, LintRun run) => Missing(at.Value, run);

    /// <summary>The template paths a value names, for the list of templates still to come.</summary>
    public virtual IEnumerable<string> TemplatesNamed(string value) => [];
}

/// <summary>An id of the language tables under Texts/: every table must have it.</summary>
public sealed class TextIdAttribute : DataRefAttribute
{
    public override string? Missing(string value, LintRun run)
    {
        var lacking = run.TextTables.Where(t => !t.TryGet(value, out _)).Select(t => t.Name).ToList();
        return lacking.Count == 0 ? null : "no text \"" + value + "\" in " + string.Join(", ", lacking);
    }
}

/// <summary>
/// An object template's path. With prefixes, the value is a name and each prefix + name is a template the game builds
/// (a catalog car's model, game car and wreck).
/// </summary>
public sealed class TemplatePathAttribute(params string[] prefixes) : DataRefAttribute
{
    public IReadOnlyList<string> Prefixes { get; } = prefixes.Length == 0 ? [""] : prefixes;

    public override string? Missing(string value, LintRun run)
    {
        var missing = TemplatesNamed(value).Where(p => !run.TemplateExists(p)).ToList();
        return missing.Count == 0 ? null : "no template \"" + string.Join("\", \"", missing) + "\"";
    }

    public override IEnumerable<string> TemplatesNamed(string value) => Prefixes.Select(p => p + value);
}

/// <summary>A picture of Sprites/ by its name without the extension.</summary>
public sealed class SpriteNameAttribute : DataRefAttribute
{
    public override string? Missing(string value, LintRun run) =>
        run.Exists("Sprites/" + value + ".png") ? null : "no picture Sprites/" + value + ".png";
}

/// <summary>A sound clip under assets/ by its path without the extension.</summary>
public sealed class ClipPathAttribute : DataRefAttribute
{
    private static readonly ImmutableArray<string> Extensions = [".wav", ".ogg"];

    public override string? Missing(string value, LintRun run) =>
        Extensions.Any(e => run.Exists(value + e)) ? null : "no clip " + value + " (" + string.Join(" or ", Extensions) + ")";
}

/// <summary>A story mission's scene, or one of its parts', by its path under the mission scenes.</summary>
public sealed class MissionPathAttribute : DataRefAttribute
{
    public override string? Missing(string value, LintRun run) =>
        run.TemplateExists(StaticMissionData.PrefabsPrefix + value) ? null : "no mission scene \"" + StaticMissionData.PrefabsPrefix + value + "\"";

    public override IEnumerable<string> TemplatesNamed(string value) => [StaticMissionData.PrefabsPrefix + value];
}

/// <summary>A part of the story mission holding the value (the tree binds parts by id): one of its <see cref="MissionData.Parts"/>.</summary>
public sealed partial class MissionPartIdAttribute : DataRefAttribute
{
    [System.Text.RegularExpressions.GeneratedRegex(@"^Table\[(\d+)\]\.(?:Core|Binders\[(\d+)\])\.TreeParts\[")]
    private static partial System.Text.RegularExpressions.Regex MissionAt();

    public override string? Missing(DataRefValue at, LintRun run)
    {
        var m = MissionAt().Match(at.Key);
        if (!m.Success || run.Parsed<TableTreeMission>() is not { } tree || !int.TryParse(m.Groups[1].Value, out int i) || i >= tree.Table.Count) return null;
        var bound = tree.Table[i];
        var mission = m.Groups[2].Success ? int.TryParse(m.Groups[2].Value, out int b) && b < bound.Binders.Count ? bound.Binders[b] : null : bound.Core;
        if (mission?.Data is not { } data) return null;
        var ids = (data.Parts ?? []).Where(p => p is not null).Select(p => p.ID).ToList();
        if (!int.TryParse(at.Value, out int part)) return null;
        return ids.Contains(part) ? null : "mission " + data.ID + " has no part " + at.Value + " (its parts: " + string.Join(", ", ids) + ")";
    }
}

/// <summary>The id of a catalog row, in the catalog the list holding the value sells from (the shops' weapons, clothes or cars).</summary>
public sealed class CatalogKindAttribute : DataRefAttribute
{
    public override string? Missing(DataRefValue at, LintRun run)
    {
        var list = at.Key.Split('[')[0];
        var (ids, catalog) = list switch
        {
            "weapons" => (run.Parsed<WeaponTable>()?.AllWeapons.Select(w => w.Id), WeaponTable.Path),
            "clothes" => (run.Parsed<ClothTable>()?.AllClothes.Select(c => c.Id), ClothTable.Path),
            "cars" => (run.Parsed<CarTable>()?.Categories.SelectMany(c => c.Cars).Select(c => c.Id), CarTable.Path),
            _ => (null, ""),
        };
        if (ids is null || !int.TryParse(at.Value, out int id)) return null;
        return ids.Contains(id) ? null : "no row " + id + " in " + catalog + ".json";
    }
}

/// <summary>
/// A member the file holds that the table's parser reads apart, row by row (so one bad row is left out alone), and the
/// serializer therefore ignores; the lint still reads it as part of the file.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadApartAttribute : Attribute;
