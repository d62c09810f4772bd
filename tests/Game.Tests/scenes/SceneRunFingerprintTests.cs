using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Scenes;

/// <summary>
/// A short scripted run of the game scene (the small city's traffic, walkers and officers, the player walking and
/// turning) hashed frame by frame: every body's position, rotation and velocities and every walker's position and
/// velocity. Two runs in one process must agree at every frame, and the run must match the recorded list, so a
/// nondeterminism or a changed trajectory shows at the frame where it starts. A deliberate change of the game's
/// motion is recorded again with GRITSTONE_RECORD_FINGERPRINT=1 (see <see cref="RecordVariable"/>).
/// </summary>
public partial class SceneRunFingerprintTests
{
    public const string RecordVariable = "GRITSTONE_RECORD_FINGERPRINT";
    private const int Frames = 240;
    private static string Recorded => Path.Combine(Repo.Root, "tests", "Game.Tests", "scenes", "SceneRunFingerprint.txt");

    /// <summary>One frame's moving things: a line each (name and state) and the hash of them all.</summary>
    private sealed record FrameState(ulong Hash, List<string> Lines);

    private static List<FrameState> PlayScripted()
    {
        using var p = new ScenePlay();
        var frames = new List<FrameState>(Frames);
        for (int i = 0; i < Frames; i++)
        {
            // W held (let go for the last half second), the view swung right then left: the player walks an arc.
            var rig = FreeLookCam.I!;
            rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(i / 40f) * 1.2f);
            p.Frame(() => Input.SetKey(KeyCode.W, i < Frames - 30));
            frames.Add(Capture());
        }
        return frames;
    }

    private static FrameState Capture()
    {
        var lines = new List<string>();
        ulong h = 14695981039346656037UL;
        void Add(string line)
        {
            lines.Add(line);
            foreach (char c in line) { h ^= c; h *= 1099511628211UL; }
            h ^= '\n'; h *= 1099511628211UL;
        }
        static string F(float v) => BitConverter.SingleToInt32Bits(v).ToString("X8", CultureInfo.InvariantCulture);
        static string V(Vector3 v) => F(v.X) + F(v.Y) + F(v.Z);
        static string Q(Quaternion q) => F(q.X) + F(q.Y) + F(q.Z) + F(q.W);
        foreach (var b in SceneObject.FindObjectsOfType<Rigidbody>())
            Add($"body {Name(b)} {V(b.Position)} {Q(b.Rotation)} {V(b.Velocity)} {V(b.AngularVelocity)}");
        foreach (var a in SceneObject.FindObjectsOfType<NavMeshAgent>())
            Add($"walker {Name(a)} {V(a.Transform.Position)} {V(a.Velocity)}");
        return new FrameState(h, lines);
    }

    // Copies carry a number counted across worlds: it says nothing about the motion.
    private static string Name(Component c) => CopyNumber().Replace(c.SceneObject.Name, "");

    [System.Text.RegularExpressions.GeneratedRegex(@"-?\(?\d+\)?$")]
    private static partial System.Text.RegularExpressions.Regex CopyNumber();

    private static string Hex(ulong h) => h.ToString("X16", CultureInfo.InvariantCulture);

    [Fact]
    public void A_scripted_scene_run_moves_the_same_every_frame_twice_in_one_process_and_as_recorded()
    {
        var first = PlayScripted();
        var second = PlayScripted();
        var last = first[^1].Lines;
        Assert.True(last.Count(l => l.StartsWith("body ", StringComparison.Ordinal)) >= 5, "too few bodies to fingerprint:\n" + string.Join("\n", last));
        Assert.True(last.Count(l => l.StartsWith("walker ", StringComparison.Ordinal)) >= 3, "too few walkers to fingerprint:\n" + string.Join("\n", last));
        for (int i = 0; i < Frames; i++)
        {
            if (first[i].Hash == second[i].Hash) continue;
            var a = first[i].Lines;
            var b = second[i].Lines;
            int at = 0;
            while (at < Math.Min(a.Count, b.Count) && a[at] == b[at]) at++;
            Assert.Fail($"the second run parted from the first at frame {i + 1}: "
                + (at < Math.Min(a.Count, b.Count) ? $"\n  {a[at]}\n  {b[at]}" : $"{a.Count} moving things, then {b.Count}"));
        }

        var hashes = first.Select(f => Hex(f.Hash)).ToArray();
        if (Environment.GetEnvironmentVariable(RecordVariable) == "1")
        {
            File.WriteAllLines(Recorded, hashes);
            return;
        }
        Assert.True(File.Exists(Recorded), $"no recorded fingerprint at {Recorded}; record it with {RecordVariable}=1");
        var expected = File.ReadAllLines(Recorded);
        Assert.Equal(Frames, expected.Length);
        for (int i = 0; i < Frames; i++)
            Assert.True(expected[i] == hashes[i],
                $"the scene moved otherwise than recorded from frame {i + 1} on (an intended change of motion is recorded with {RecordVariable}=1); that frame now:\n  "
                + string.Join("\n  ", first[i].Lines.Take(6)));
    }
}
