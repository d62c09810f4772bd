using System.Numerics;

namespace Engine;

/// <summary>What a navigation driver needs of an agent (the real one, or a stand-in in tests).</summary>
public interface INavigationAgent
{
    bool Enabled { get; set; }
    bool IsActiveAndEnabled { get; }
    Vector3 Destination { get; set; }
    bool IsStopped { get; set; }
    bool PathPending { get; }
    bool HasPath { get; }
    NavMeshPathStatus PathStatus { get; }
    Vector3 PathEndPosition { get; }
    float RemainingDistance { get; }
    float StoppingDistance { get; set; }
    float Speed { get; set; }
    float Acceleration { get; set; }
    float AngularSpeed { get; set; }
    bool UpdatePosition { get; set; }
    bool UpdateRotation { get; set; }
    Vector3 DesiredVelocity { get; }
    Vector3 NextPosition { get; set; }
    bool Warp(Vector3 position);
    void ResetPath();
}
