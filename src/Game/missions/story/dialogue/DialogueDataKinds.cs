using Engine;

namespace Game;

// The lint's kinds for the story's dialogue: the two tables, their voice scripts and the voice clips.

/// <summary>The two dialogue tables: keys, line counts, display times, clip names, and every clip there as a file.</summary>
public sealed class DialogTableFiles : JsonKind<DialogTable.File>
{
    public override IReadOnlyList<string> Files => [DialogTable.RusPath + ".json", DialogTable.EngPath + ".json"];

    protected override void Parse(string stem, string text, LintRun run, List<string> problems)
    {
        bool rus = stem == DialogTable.RusPath;
        var table = DialogTable.Parse(text, rus, problems);
        foreach (var ((m, d), e) in table.Dialogs.OrderBy(k => k.Key))
            foreach (var c in e.Clips)
                if (!run.Exists(c.Path + ".ogg")) problems.Add(stem + ": dialogue (" + m + ", " + d + "): no clip file " + c.Path + ".ogg");
        run.Keep(new DialogTables(rus ? table : run.Parsed<DialogTables>()?.Rus, rus ? run.Parsed<DialogTables>()?.Eng : table));
    }
}

/// <summary>The tables the lint read, for the clips' check.</summary>
public sealed record DialogTables(DialogTable? Rus, DialogTable? Eng);

/// <summary>The voice scripts the voice tool speaks: every part names a clip and a line of the story, every clip and line has a part.</summary>
public sealed class VoiceScriptFiles : DataKind
{
    public override IReadOnlyList<string> Files => [VoiceScript.RusPath, VoiceScript.EngPath];

    public override void Read(string file, LintRun run)
    {
        var problems = new List<string>();
        VoiceScript.Parse(run.ReadText(file), file == VoiceScript.RusPath, problems);
        foreach (var p in problems) run.Add(file, "", p.StartsWith(file + ": ", StringComparison.Ordinal) ? p[(file.Length + 2)..] : p);
    }
}

/// <summary>The voice clips: each decodes to a sound of some length, in a voice set's folder.</summary>
public sealed class VoiceClipFiles : DataKind
{
    public override IReadOnlyList<string> Files => [QuestMsgN.pthSRoot + "/RUS/**/*.ogg", QuestMsgN.pthSRoot + "/ENG/**/*.ogg"];

    public override void Read(string file, LintRun run)
    {
        var clip = AudioClip.FromOgg(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(run.FullPath(file)));
        if (clip is null) run.Add(file, "", "the clip does not decode as Ogg Vorbis");
        else if (clip.Length <= 0f) run.Add(file, "", "the clip is silent: no samples");
    }
}

/// <summary>Every voice clip is one a dialogue table names.</summary>
public sealed class VoiceClipsAreUsed : ILintCheck
{
    public void Check(LintRun run)
    {
        if (run.Parsed<DialogTables>() is not { } t) return;
        var named = new[] { t.Rus, t.Eng }.Where(x => x is not null).SelectMany(x => x!.Dialogs.Values).SelectMany(e => e.Clips).Select(c => c.Path + ".ogg").ToHashSet(StringComparer.Ordinal);
        foreach (var f in run.Files)
            if (f.StartsWith(QuestMsgN.pthSRoot + "/", StringComparison.Ordinal) && f.EndsWith(".ogg", StringComparison.Ordinal) && !named.Contains(f))
                run.Add(f, "", "no dialogue table names this clip");
    }
}
