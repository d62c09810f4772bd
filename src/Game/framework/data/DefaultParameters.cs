/*
 * Describes one effect to spawn: template name, pose, space and optional parent. The shorter
 * constructors chain to the five-argument one; those without a parent argument imply world space,
 * those with one imply the parent's own space.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A spawn request for the visual-effect spawner.</summary>
public struct DefaultParameters
{
    /// <summary>
    /// A default value runs no constructor, so this is null there and the rotation is all zeros,
    /// not identity.
    /// </summary>
    public string nameTemplate;
    public Vector3 position;
    public Quaternion rotation;
    public Space space;
    public Transform? parent;

    public DefaultParameters(string name, Vector3 position, Quaternion rotation, Space space, Transform? parent)
    {
        nameTemplate = name;
        this.position = position;
        this.rotation = rotation;
        this.space = space;
        this.parent = parent;
    }

    public DefaultParameters(string name, Vector3 position, Quaternion rotation) : this(name, position, rotation, Space.World, null) { }

    public DefaultParameters(Vector3 position, Quaternion rotation) : this("", position, rotation, Space.World, null) { }

    public DefaultParameters(Transform? parent) : this("", Vector3.Zero, Quaternion.Identity, Space.Self, parent) { }

    public DefaultParameters(string name, Transform? parent, Vector3 position, Quaternion rotation) : this(name, position, rotation, Space.Self, parent) { }
}
