namespace Game;

/// <summary>The object templates under Templates/: each file read as the loader reads it, nothing built.</summary>
public sealed class TemplateFiles : DataKind
{
    public override IReadOnlyList<string> Files => [TemplateLoader.Folder + "/**/*.json"];

    public override void Read(string file, LintRun run)
    {
        // The loader names each problem "file: key: message" or "file: message".
        foreach (var problem in TemplateLoader.Check(file))
        {
            var rest = problem.StartsWith(file + ": ", StringComparison.Ordinal) ? problem[(file.Length + 2)..] : problem;
            int colon = rest.IndexOf(": ", StringComparison.Ordinal);
            bool keyed = colon > 0 && !rest[..colon].Contains(' ');
            run.Add(file, keyed ? rest[..colon] : "", keyed ? rest[(colon + 2)..] : rest);
        }
    }
}
