using System.Numerics;

namespace Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
{
    public string Name { get; } = name;
    public int NameHash { get; } = Animator.StringToHash(name);
    public AnimatorParameterType Type { get; } = type;
    /// <summary>Default value: the float, the integer, or non-zero for a set bool.</summary>
    public float Default { get; } = defaultValue;
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}

/// <summary>A transition to <see cref="Destination"/>. Duration is in seconds of the source state.</summary>
public sealed class AnimatorTransition(string destination)
{
    public string Destination { get; } = destination;
    public List<AnimatorCondition> Conditions { get; } = [];
    public bool HasExitTime { get; set; }
    /// <summary>Normalised time of the source at which the transition may fire.</summary>
    public float ExitTime { get; set; } = 1f;
    public float Duration { get; set; } = 0.15f;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }
    /// <summary>Any-state transitions only: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    // parameter slots of the conditions, worked out once for the controller that owns this transition
    internal AnimatorController? indexedFor;
    internal int[] conditionSlots = [];

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        indexedFor = null;
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition Equal(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition Exit(float exitTime) { HasExitTime = true; ExitTime = exitTime; return this; }
    public AnimatorTransition Blend(float seconds) { Duration = seconds; return this; }
}

/// <summary>
/// Code attached to an animator state. The controller holds a prototype; every animator
/// gets its own copy (fields included), so per-character data never leaks between them.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual StateMachineBehaviour Clone() => (StateMachineBehaviour)MemberwiseClone();
}

public sealed class AnimatorState(string name, Motion? motion)
{
    public string Name { get; } = name;
    public int NameHash { get; } = Animator.StringToHash(name);
    public Motion? Motion { get; set; } = motion;
    public float Speed { get; set; } = 1f;
    public string Tag { get; set; } = "";
    public int TagHash => Animator.StringToHash(Tag);
    public List<AnimatorTransition> Transitions { get; } = [];
    public List<StateMachineBehaviour> Behaviours { get; } = [];

    public AnimatorTransition To(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }
}

public sealed class AnimatorControllerLayer(string name)
{
    public string Name { get; } = name;
    public float DefaultWeight { get; set; } = 1f;
    /// <summary>Bones this layer drives; null means all of them.</summary>
    public HashSet<int>? Mask { get; set; }
    public bool IKPass { get; set; } = true;
    public List<AnimatorState> States { get; } = [];
    public List<AnimatorTransition> AnyStateTransitions { get; } = [];
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, Motion? motion, float speed = 1f, string tag = "")
    {
        var s = new AnimatorState(name, motion) { Speed = speed, Tag = tag };
        States.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimatorTransition FromAny(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? Find(int hash)
    {
        foreach (var s in States) if (s.NameHash == hash) return s;
        return null;
    }
}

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

public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, bool loop)
    {
        shortNameHash = state?.NameHash ?? 0;
        tagHash = state is null ? 0 : state.TagHash;
        speed = state?.Speed ?? 0f;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    public readonly int shortNameHash;
    public int fullPathHash => shortNameHash;
    public readonly int tagHash;
    /// <summary>Whole part: loops done; fraction: progress in the current loop.</summary>
    public readonly float normalizedTime;
    /// <summary>Seconds of one pass through the state at speed 1.</summary>
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}

/// <summary>An event in a clip: a receiver method called by name on the animated object.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, object? Parameter = null);

public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }
public enum AvatarIKHint { LeftKnee = 0, RightKnee = 1, LeftElbow = 2, RightElbow = 3 }

/// <summary>Components that answer the animator's inverse-kinematics pass.</summary>
public interface IAnimatorIKReceiver
{
    void OnAnimatorIK(int layerIndex);
}

/// <summary>Components that take the root motion themselves; the animator then leaves the transform alone.</summary>
public interface IAnimatorMoveReceiver
{
    void OnAnimatorMove();
}

internal static class QuaternionX
{
    public static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }
}
