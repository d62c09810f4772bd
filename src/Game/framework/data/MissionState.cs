/*
 * Gives the mission states fixed numbers, with Undefined as the enum's default value.
 */
namespace Game;

public enum MissionState { Undefined = 0, Unavailable = 1, Block = 2, Open = 3, Start = 4, Complete = 5, Init = 6 }
