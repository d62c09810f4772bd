using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The humanoid's body and capsule (0.3 × 2) as the character stack sees them. Until the physics
/// engine's rigid body and capsule collider are wired in, it moves itself by its velocity each
/// physics step and rests on the navigation mesh.
/// </summary>
public sealed class CharacterBody : Behaviour
{
    public Vector3 Velocity;
    public bool IsKinematic;
    public bool FreezeRotation;
    public bool UseGravity = true;
    public float Radius = 0.3f;
    public float Height = 2f;
    public Vector3 Center = new(0f, 1f, 0f);
    /// <summary>The capsule collider's enabled flag.</summary>
    public bool ColliderEnabled = true;

    protected override void FixedUpdate()
    {
        if (IsKinematic) return;
        var p = Transform.Position + new Vector3(Velocity.X, 0f, Velocity.Z) * Clock.FixedDeltaTime;
        var nav = NavMesh.Data;
        if (nav is not null && nav.IsWalkable(p)) p.Y = nav.HeightAt(p);
        Transform.Position = p;
    }
}
