/*
 * Seven states numbered from 0, so a default value is Idle.
 */
namespace Game;

public enum PolicemanState { Idle = 0, Moving = 1, Attack = 2, Patrol = 3, RunToTarget = 4, Search = 5, FallBack = 6 }
