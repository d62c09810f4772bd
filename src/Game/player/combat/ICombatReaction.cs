using Engine;

namespace Game;

/// <summary>A fighting street character's answer to being shot or punched (police officers and gang members
/// implement it on a component under the body's collider).</summary>
public interface ICombatReaction
{
    /// <summary>A police officer: its death by fists weighs more.</summary>
    bool IsPolice { get; }
    void OnAttackedBy(SceneObject attacker, bool melee);
}
