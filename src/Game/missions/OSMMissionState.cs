/*
 * Stages of a mission; OSMMissionTemplate sets up on Start and cleans up on Complete, Fail or
 * Cancel.
 */
namespace Game;

public enum OSMMissionState { Ready = 0, Start = 1, Complete = 2, Fail = 3, Cancel = 4, PreStart = 5 }
