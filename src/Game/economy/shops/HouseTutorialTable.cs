using Engine;

namespace Game;

/// <summary>
/// The house tutorial's steps: the window's button each one points at (its path under the window), the kind of its
/// highlight, its sub-kind, its hint's text id, and the highlight animator's own waits and colours.
/// </summary>
public sealed class HouseTutorialTable
{
    public const string Path = "Tutorials/house";

    /// <summary>A step as the file writes it.</summary>
    public sealed record Row
    {
        public string Button { get; init; } = "";
        public string Animation { get; init; } = "";
        public int SubType { get; init; }
        [TextId] public string Hint { get; init; } = "";
        public float SpeedPlayAnim { get; init; } = DefaultPlay;
        public float SpeedBetweenAnim { get; init; } = DefaultBetween;
        public Color BeginColor { get; init; } = new(0.96f, 0.72f, 0.18f, 0.15f);
        public Color EndColor { get; init; } = new(0.96f, 0.72f, 0.18f, 0.6f);
    }

    /// <summary>The file as written; the parser reads it piece by piece, so one bad row is left out alone.</summary>
    public sealed record File
    {
        public IReadOnlyList<Row> Steps { get; init; } = [];
    }

    public sealed record Step(string Button, AnimationsInCanvas.TypeAnimation Kind, byte SubType, string Hint,
        float SpeedPlayAnim, float SpeedBetweenAnim, Color BeginColor, Color EndColor);

    private const float DefaultPlay = 0.4f, DefaultBetween = 0.8f;

    public IReadOnlyList<Step> Steps { get; private init; } = [];

    public static HouseTutorialTable Current => DataFile.Shared(Path, () => TableJson.Load(Path, Parse));

    public static HouseTutorialTable Parse(string? json, List<string> problems)
    {
        using var doc = TableJson.Root(Path, json, problems);
        if (doc is null) return new HouseTutorialTable();
        var root = doc.RootElement;
        TableJson.OnlyKeys<File>(root, Path, problems);
        var steps = new List<Step>();
        int i = 0;
        foreach (var r in TableJson.Rows<Row>(root, "steps", Path, problems))
        {
            string at = Path + ": step " + i++;
            if (string.IsNullOrWhiteSpace(r.Button)) { problems.Add(at + " names no button"); continue; }
            // A kind that is not one shows no highlight; the step still waits for its button.
            var kind = TableJson.Named<AnimationsInCanvas.TypeAnimation>(r.Animation);
            if (kind is null) problems.Add(at + ": \"" + r.Animation + "\" is not an animation kind");
            int sub = r.SubType;
            if (sub is < 0 or > 255) { problems.Add(at + ": sub-kind " + sub + " is not 0 to 255"); sub = 0; }
            float play = r.SpeedPlayAnim, between = r.SpeedBetweenAnim;
            if (!(play >= 0f) || !(between >= 0f)) { problems.Add(at + ": a wait is not 0 or more seconds"); (play, between) = (DefaultPlay, DefaultBetween); }
            steps.Add(new Step(r.Button, kind ?? AnimationsInCanvas.TypeAnimation.No, (byte)sub, r.Hint, play, between, r.BeginColor, r.EndColor));
        }
        return new HouseTutorialTable { Steps = steps };
    }
}
