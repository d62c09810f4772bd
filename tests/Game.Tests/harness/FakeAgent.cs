/*
 * Keeps navigation state in plain settable properties: no path is computed and nothing moves over
 * time, so values such as RemainingDistance stay as last written.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>A navigation agent stand-in the tests steer by hand.</summary>
internal sealed class FakeAgent : INavigationAgent
{
    public bool Enabled { get; set; } = true;
    public bool IsActiveAndEnabled => Enabled;
    public Vector3 Destination { get; set; }
    /// <summary>
    /// Not raised by the setter above; CountingAgent increments it.
    /// </summary>
    public int DestinationSets;
    public bool IsStopped { get; set; }
    public bool PathPending { get; set; }
    /// <summary>
    /// Starts false although RemainingDistance starts at 50, so a test that needs a path must set
    /// it.
    /// </summary>
    public bool HasPath { get; set; }
    public NavMeshPathStatus PathStatus { get; set; } = NavMeshPathStatus.PathComplete;
    public Vector3 PathEndPosition { get; set; } = new(100, 0, 100);
    public float RemainingDistance { get; set; } = 50f;
    public float StoppingDistance { get; set; }
    public float Speed { get; set; }
    public float Acceleration { get; set; }
    public float AngularSpeed { get; set; }
    public bool UpdatePosition { get; set; }
    public bool UpdateRotation { get; set; }
    public Vector3 DesiredVelocity { get; set; }
    public Vector3 NextPosition { get; set; }
    public int Warps, Resets;
    /// <summary>
    /// Succeeds for any position and leaves Destination and HasPath alone.
    /// </summary>
    public bool Warp(Vector3 position) { Warps++; NextPosition = position; return true; }
    /// <summary>
    /// Clears only HasPath; Destination, PathStatus and RemainingDistance keep their values.
    /// </summary>
    public void ResetPath() { Resets++; HasPath = false; }
}
