/*
 * Wraps a FakeAgent and passes each navigation member through to it, adding a count of destination
 * writes. The count is kept on the inner agent, so a test hands this wrapper to the code under
 * test and reads the numbers from the FakeAgent it holds.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

internal sealed class CountingAgent(FakeAgent inner) : INavigationAgent
{
    public bool Enabled { get => inner.Enabled; set => inner.Enabled = value; }
    public bool IsActiveAndEnabled => inner.IsActiveAndEnabled;
    /// <summary>
    /// Each assignment counts, even one that repeats the current value. Setting Destination
    /// directly on the inner agent bypasses the count.
    /// </summary>
    public Vector3 Destination { get => inner.Destination; set { inner.Destination = value; inner.DestinationSets++; } }
    public bool IsStopped { get => inner.IsStopped; set => inner.IsStopped = value; }
    public bool PathPending => inner.PathPending;
    public bool HasPath => inner.HasPath;
    public NavMeshPathStatus PathStatus => inner.PathStatus;
    public Vector3 PathEndPosition => inner.PathEndPosition;
    public float RemainingDistance => inner.RemainingDistance;
    public float StoppingDistance { get => inner.StoppingDistance; set => inner.StoppingDistance = value; }
    public float Speed { get => inner.Speed; set => inner.Speed = value; }
    public float Acceleration { get => inner.Acceleration; set => inner.Acceleration = value; }
    public float AngularSpeed { get => inner.AngularSpeed; set => inner.AngularSpeed = value; }
    public bool UpdatePosition { get => inner.UpdatePosition; set => inner.UpdatePosition = value; }
    public bool UpdateRotation { get => inner.UpdateRotation; set => inner.UpdateRotation = value; }
    public Vector3 DesiredVelocity => inner.DesiredVelocity;
    public Vector3 NextPosition { get => inner.NextPosition; set => inner.NextPosition = value; }
    /// <summary>
    /// The inner agent counts warps and resets itself, so adding to them here would count twice.
    /// </summary>
    public bool Warp(Vector3 position) => inner.Warp(position);
    public void ResetPath() => inner.ResetPath();
}
