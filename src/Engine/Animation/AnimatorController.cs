/*
 * Holds the parameters and layers an animator reads, built up by chained calls. Param returns the
 * controller so that calls can follow one another, while AddLayer returns the new layer so that
 * states can be added to it. Transitions and conditions refer to states and parameters by name,
 * unchecked as they are added; Validate looks for broken names afterwards.
 */
namespace Engine;

/// <summary>The data an animator plays: parameters, and layers of states with transitions.</summary>
public sealed class AnimatorController(string name)
{
    public string Name { get; } = name;
    public List<AnimatorParameter> Parameters { get; } = [];
    public List<AnimatorControllerLayer> Layers { get; } = [];

    public AnimatorController Param(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorControllerLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorControllerLayer(name) { DefaultWeight = weight };
        Layers.Add(l);
        return l;
    }

    /// <summary>Reports states a transition points at that do not exist; empty when sound.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        var names = new HashSet<string>(Parameters.Select(p => p.Name));
        foreach (var layer in Layers)
        {
            // State names are gathered per layer, so a transition that names a state of another
            // layer is reported.
            var states = new HashSet<string>(layer.States.Select(s => s.Name));
            foreach (var t in layer.States.SelectMany(s => s.Transitions).Concat(layer.AnyStateTransitions))
            {
                if (!states.Contains(t.Destination)) errors.Add($"{layer.Name}: no state {t.Destination}");
                foreach (var c in t.Conditions)
                    if (!names.Contains(c.Parameter)) errors.Add($"{layer.Name}: no parameter {c.Parameter}");
            }
        }
        return errors;
    }
}
