/*
 * Keeps keyed curves as parallel arrays of times (in seconds) and values, and reads them by
 * normalised time. The chainable builder methods fill the arrays and the event list; Sample then
 * writes the pose of one moment, while RootDelta and CollectEvents work on the span between two
 * moments. For a looping clip the time is not wrapped beforehand, so 2.25 means a quarter into the
 * third pass. Key times must ascend, because the samplers search them from the front.
 */
using System.Numerics;

namespace Engine;

/// <summary>Key-framed curves: bone rotations, hips offset, root motion and events.</summary>
public sealed class AnimationClip : Motion
{
    private sealed class RotationCurve(int bone, float[] times, Quaternion[] values)
    {
        public readonly int Bone = bone;
        public readonly float[] Times = times;
        public readonly Quaternion[] Values = values;
    }

    private readonly List<RotationCurve> curves = [];
    private float[] hipsTimes = [];
    private Vector3[] hipsValues = [];
    private float[] rootTimes = [];
    private Vector3[] rootPositions = [];
    private float[] rootYaw = [];
    private readonly bool loop;

    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        // A zero or negative length becomes 1/60 s, which keeps the divisions by ClipLength
        // finite.
        ClipLength = MathF.Max(1f / 60f, length);
        this.loop = loop;
    }

    public float ClipLength { get; }
    public override bool Loop => loop;
    public List<AnimationEvent> Events { get; } = [];
    public override float Length(Animator animator) => ClipLength;

    /// <summary>Rotation keys of one bone as Euler degrees, at evenly spread or given times.</summary>
    public AnimationClip Rotate(int bone, float[] times, Vector3[] eulerDegrees)
    {
        if (times.Length != eulerDegrees.Length || times.Length == 0) throw new ArgumentException("keys");
        // One curve per bone: a second call for the same bone replaces the first.
        curves.RemoveAll(c => c.Bone == bone);
        curves.Add(new RotationCurve(bone, times, eulerDegrees.Select(MathX.Euler).ToArray()));
        return this;
    }

    public AnimationClip Hips(float[] times, Vector3[] offsets)
    {
        if (times.Length != offsets.Length || times.Length == 0) throw new ArgumentException("keys");
        hipsTimes = times;
        hipsValues = offsets;
        return this;
    }

    /// <summary>Root motion: cumulative position (metres, character frame at clip start) and turn (degrees) keys.</summary>
    public AnimationClip Root(float[] times, Vector3[] positions, float[]? yawDegrees = null)
    {
        if (times.Length != positions.Length || times.Length == 0) throw new ArgumentException("keys");
        rootTimes = times;
        rootPositions = positions;
        // Yaw keys share rootTimes, so they need one entry per time; without them the clip does
        // not turn.
        rootYaw = yawDegrees ?? new float[times.Length];
        return this;
    }

    /// <summary>Straight root motion at a steady speed (metres per second, forward) and turn rate.</summary>
    public AnimationClip RootSpeed(Vector3 velocity, float yawPerSecond = 0f)
        => Root([0f, ClipLength], [Vector3.Zero, velocity * ClipLength], [0f, yawPerSecond * ClipLength]);

    public AnimationClip Event(float time, string function, object? parameter = null)
    {
        Events.Add(new AnimationEvent(time, function, parameter));
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public bool HasRootMotion => rootTimes.Length > 0;

    public override void Sample(float normalizedTime, Animator animator, Pose into)
    {
        into.Reset();
        float t = LocalTime(normalizedTime);
        foreach (var c in curves)
            if (c.Bone < into.Count) into.Rotations[c.Bone] = SampleRotation(c.Times, c.Values, t);
        if (hipsTimes.Length > 0) into.HipsOffset = SampleVector(hipsTimes, hipsValues, t);
    }

    /// <summary>
    /// A looping clip keeps the fraction: 2.25 gives 0.25 and -0.25 gives 0.75 of the length.
    /// Otherwise the time is clamped, so 1 holds the last moment instead of returning to the first.
    /// </summary>
    private float LocalTime(float normalizedTime)
    {
        if (loop)
        {
            float f = normalizedTime - MathF.Floor(normalizedTime);
            return f * ClipLength;
        }
        return Math.Clamp(normalizedTime, 0f, 1f) * ClipLength;
    }

    /// <summary>
    /// Cumulative root motion at an unwrapped time. Each finished pass adds the last key's values:
    /// with a length of 2 s and a last key 3 m ahead, 5 s is 2 passes, so 6 m plus the sample at 1
    /// s.
    /// </summary>
    private void RootAt(float seconds, out Vector3 pos, out float yaw)
    {
        if (rootTimes.Length == 0) { pos = Vector3.Zero; yaw = 0f; return; }
        if (!loop) seconds = Math.Clamp(seconds, 0f, ClipLength);
        float cycles = loop ? MathF.Floor(seconds / ClipLength) : 0f;
        float local = seconds - cycles * ClipLength;
        var endPos = rootPositions[^1];
        float endYaw = rootYaw[^1];
        pos = SampleVector(rootTimes, rootPositions, local) + endPos * cycles;
        yaw = SampleFloat(rootTimes, rootYaw, local) + endYaw * cycles;
    }

    /// <summary>
    /// The difference of two cumulative samples, turned back by the yaw at the start: a move of 1
    /// along X at a yaw of 90 degrees comes out as 1 along Z.
    /// </summary>
    public override void RootDelta(float from, float to, Animator animator, out Vector3 delta, out float yaw)
    {
        if (rootTimes.Length == 0 || to == from) { delta = Vector3.Zero; yaw = 0f; return; }
        RootAt(from * ClipLength, out var p0, out var y0);
        RootAt(to * ClipLength, out var p1, out var y1);
        // into the character's frame at the start of the step
        delta = Vector3.Transform(p1 - p0, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -y0 * MathX.Deg2Rad));
        yaw = y1 - y0;
    }

    /// <summary>
    /// The span excludes its start and includes its end, so adjoining steps do not fire an event
    /// twice. An event at time 0 could not be crossed by the first step, hence the extra test for a
    /// start of 0 or less.
    /// </summary>
    internal override void CollectEvents(float from, float to, Animator animator, List<AnimationEvent> into)
    {
        if (Events.Count == 0 || to <= from) return;
        if (!loop)
        {
            float a = from * ClipLength, b = MathF.Min(to, 1f) * ClipLength;
            foreach (var e in Events)
                if (e.Time > a && e.Time <= b || from <= 0f && e.Time <= 0f && b >= 0f) into.Add(e);
            return;
        }
        // loops: every pass of an event time between the two times fires once
        float start = from * ClipLength, end = to * ClipLength;
        // With a length of 2 s, a step from 0.9 to 1.3 spans 1.8 s to 2.6 s: an event at 0.5 s
        // misses in pass 0 and fires in pass 1, at 2.5 s.
        float cycle = MathF.Floor(start / ClipLength);
        for (int guard = 0; guard < 64; guard++, cycle++)
        {
            float baseT = cycle * ClipLength;
            if (baseT > end) break;
            foreach (var e in Events)
            {
                float t = baseT + e.Time;
                if ((t > start || from <= 0f && t >= start) && t <= end) into.Add(e);
            }
        }
    }

    /// <summary>
    /// Index of the key before t, stopping at the last but one so that i + 1 is valid: times 0,
    /// 0.5, 1 and t 0.7 give 1. Callers have already handled a single key and a t outside the keys.
    /// </summary>
    private static int Segment(float[] times, float t)
    {
        int i = 0;
        while (i < times.Length - 2 && t > times[i + 1]) i++;
        return i;
    }

    private static Quaternion SampleRotation(float[] times, Quaternion[] values, float t)
    {
        if (values.Length == 1 || t <= times[0]) return values[0];
        if (t >= times[^1]) return values[^1];
        int i = Segment(times, t);
        float u = (t - times[i]) / MathF.Max(1e-6f, times[i + 1] - times[i]);
        return Quaternion.Slerp(values[i], values[i + 1], Smooth(u));
    }

    private static Vector3 SampleVector(float[] times, Vector3[] values, float t)
    {
        if (values.Length == 1 || t <= times[0]) return values[0];
        if (t >= times[^1]) return values[^1];
        int i = Segment(times, t);
        float u = (t - times[i]) / MathF.Max(1e-6f, times[i + 1] - times[i]);
        return Vector3.Lerp(values[i], values[i + 1], u);
    }

    /// <summary>
    /// Yaw is blended as a plain number, so keys of 0 and 720 pass through both turns.
    /// </summary>
    private static float SampleFloat(float[] times, float[] values, float t)
    {
        if (values.Length == 1 || t <= times[0]) return values[0];
        if (t >= times[^1]) return values[^1];
        int i = Segment(times, t);
        float u = (t - times[i]) / MathF.Max(1e-6f, times[i + 1] - times[i]);
        return values[i] + (values[i + 1] - values[i]) * u;
    }

    // keys ease in and out so procedural cycles do not look mechanical
    private static float Smooth(float u) => u * u * (3f - 2f * u);
}
