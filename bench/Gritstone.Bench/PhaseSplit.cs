/*
 * Turns a profile's accumulated ticks into milliseconds a frame and adds them up in five groups.
 * Physics time comes only from the profile's phases, AI and animation time only from its component
 * types, which Kind sorts; interface and other draw on both. The result is a single line of text
 * for the caller to print.
 */
using System.Text;
using Engine;

namespace Gritstone.Bench;

/// <summary>A world's profiled frames told by phase: physics, AI, animation, interface and the rest, with the largest costs.</summary>
internal static class PhaseSplit
{
    // GRITSTONE_SPLIT_TOP=N lists the N largest costs instead of 8.
    private static readonly int Top = int.TryParse(Environment.GetEnvironmentVariable("GRITSTONE_SPLIT_TOP"), out int n) && n > 0 ? n : 8;

    public static string Describe(FrameProfile profile, int frames, double frameMs)
    {
        // Milliseconds a frame for one tick: at 10,000,000 ticks a second over 300 frames,
        // 6,000,000 ticks become 2 ms. The frame count must be above zero.
        double perFrame = 1000.0 / profile.Frequency / frames;
        var parts = new Dictionary<string, double> { ["physics"] = 0, ["ai"] = 0, ["animation"] = 0, ["interface"] = 0, ["other"] = 0 };
        var costs = new List<(string name, double ms)>();
        foreach (var (phase, ticks) in profile.ByPhase)
        {
            double ms = ticks * perFrame;
            // The step's own parts are inside "physics" already.
            if (phase.StartsWith("physics.", StringComparison.Ordinal)) { costs.Add((phase, ms)); continue; }
            parts[phase switch { "physics" or "after-physics" => "physics", "input" => "interface", _ => "other" }] += ms;
        }
        foreach (var (type, ticks) in profile.ByType)
        {
            double ms = ticks * perFrame;
            // Kind must answer with a key already in the dictionary, as adding to a missing one
            // throws.
            parts[Kind(type, profile)] += ms;
            costs.Add((type.Name, ms));
        }
        // Percentages are shares of this timed sum, not of the frame time passed in, so time the
        // profile did not cover shows only as the gap between the two.
        double total = parts.Values.Sum();
        var sb = new StringBuilder($"split frame_ms={frameMs:0.000} timed_ms={total:0.000}");
        foreach (var (k, v) in parts) sb.Append($" {k}_ms={v:0.000} {k}_pct={(total > 0 ? 100 * v / total : 0):0}");
        sb.Append(" top=");
        sb.AppendJoin(",", costs.OrderByDescending(c => c.ms).Take(Top).Select(c => $"{c.name}:{c.ms:0.000}"));
        // GRITSTONE_SPLIT_PHASES=1 adds the frame's phases as the profile timed them.
        if (Environment.GetEnvironmentVariable("GRITSTONE_SPLIT_PHASES") == "1")
            sb.Append(" phases=").AppendJoin(",", profile.ByPhase.OrderByDescending(p => p.Value).Select(p => $"{p.Key}:{p.Value * perFrame:0.000}"));
        return sb.ToString();
    }

    private static string Kind(Type t, FrameProfile profile)
    {
        // The first match wins. Animator has to come before the assembly test below, which would
        // otherwise put it under "other".
        if (t == typeof(Animator)) return "animation";
        if (t == typeof(NavMeshAgent)) return "ai";
        if (profile.OnCanvas.Contains(t) || t.Namespace == "GameMaps" || typeof(Graphic).IsAssignableFrom(t) || t == typeof(Canvas)) return "interface";
        if (t.Assembly == typeof(Animator).Assembly) return "other";
        // What remains is declared outside the engine's assembly and is not interface, so such
        // scripts count as AI whatever they do.
        return "ai";
    }
}
