using System.Numerics;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// A cutscene's steps as data (Cutscenes/NAME.json): how many progress signals end each step, the camera moves and each
/// actor's moves. Poses are local to the cutscene's object, so one cutscene can play wherever it is put.
/// </summary>
public sealed class CutsceneSteps
{
    public const string Folder = "Cutscenes/";

    /// <summary>A pose as the file writes it: a position and Euler angles in degrees, both local to the cutscene.</summary>
    public sealed record Pose
    {
        public Vector3 At { get; init; }
        public Vector3 Turn { get; init; }
    }

    public sealed record CameraRow
    {
        public Pose? Start { get; init; }
        public Pose? End { get; init; }
        public float Time { get; init; } = 1f;
    }

    public sealed record MoveRow
    {
        public Pose? Start { get; init; }
        public Pose? End { get; init; }
        public string Pace { get; init; } = nameof(MovementType.Walk);
    }

    public sealed record ActorRow
    {
        public string Name { get; init; } = "";
        public IReadOnlyList<MoveRow> Moves { get; init; } = [];
    }

    /// <summary>The file as written.</summary>
    public sealed record File
    {
        public IReadOnlyList<int> Steps { get; init; } = [];
        public IReadOnlyList<CameraRow> Camera { get; init; } = [];
        public IReadOnlyList<ActorRow> Actors { get; init; } = [];
    }

    public sealed record Move(Pose? Start, Pose? End, MovementType Pace);
    public sealed record Actor(string Name, IReadOnlyList<Move> Moves);

    public IReadOnlyList<int> Steps { get; private init; } = [];
    public IReadOnlyList<CameraRow> Camera { get; private init; } = [];
    public IReadOnlyList<Actor> Actors { get; private init; } = [];

    /// <summary>The steps of the cutscene file at <paramref name="path"/> (without ".json"), read once per assets folder.</summary>
    public static CutsceneSteps Load(string path) => DataFile.Shared(path, () => TableJson.Load(path, (json, problems) => Parse(path, json, problems)));

    /// <summary>
    /// Reads a cutscene file. A bad step length, camera move or actor move is reported and left as a sound default (a
    /// step of one signal, a standing move), so the lists keep their indexes and the cutscene still plays to its end.
    /// </summary>
    public static CutsceneSteps Parse(string path, string? json, List<string> problems)
    {
        using var doc = TableJson.Root(path, json, problems);
        if (doc is null) return new CutsceneSteps();
        var root = doc.RootElement;
        TableJson.OnlyKeys<File>(root, path, problems);
        var steps = new List<int>();
        foreach (var (e, at) in TableJson.Elements(root, "steps", path, problems))
        {
            int n = e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : 0;
            if (n < 1) problems.Add(at + ": a step needs one signal or more");
            steps.Add(Math.Max(1, n));
        }
        var camera = new List<CameraRow>();
        foreach (var (e, at) in Optional(root, "camera", path, problems))
        {
            var row = TableJson.Read<CameraRow>(e, at, problems) ?? new CameraRow();
            if (row.Start is null && row.End is null) problems.Add(at + ": a camera move needs a start or an end pose");
            if (!float.IsFinite(row.Time)) { problems.Add(at + ": the time is not a number"); row = row with { Time = 1f }; }
            camera.Add(row);
        }
        var actors = new List<Actor>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (e, at) in Optional(root, "actors", path, problems))
        {
            var row = TableJson.Read<ActorRow>(e, at, problems) ?? new ActorRow();
            if (string.IsNullOrWhiteSpace(row.Name)) problems.Add(at + ": the actor has no name");
            else if (!names.Add(row.Name)) problems.Add(at + ": the actor \"" + row.Name + "\" is named twice");
            var moves = new List<Move>();
            int i = 0;
            foreach (var m in row.Moves)
            {
                var pace = TableJson.Named<MovementType>(m.Pace);
                if (pace is null) problems.Add(at + ".moves[" + i + "]: \"" + m.Pace + "\" is not a pace (Idle, Walk or Run)");
                moves.Add(new Move(m.Start, m.End, pace ?? MovementType.Walk));
                i++;
            }
            actors.Add(new Actor(row.Name, moves));
        }
        return new CutsceneSteps { Steps = steps, Camera = camera, Actors = actors };
    }

    private static IEnumerable<(JsonElement, string)> Optional(JsonElement root, string member, string path, List<string> problems) =>
        root.EnumerateObject().Any(p => string.Equals(p.Name, member, StringComparison.OrdinalIgnoreCase))
            ? TableJson.Elements(root, member, path, problems)
            : [];

    /// <summary>The index of the actor named <paramref name="name"/>, or -1.</summary>
    public int ActorIndex(string name)
    {
        for (int i = 0; i < Actors.Count; i++)
            if (Actors[i].Name == name) return i;
        return -1;
    }
}
