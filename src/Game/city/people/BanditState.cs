/*
 * Names the modes by which BandCtrlScrN.MobState chooses what to do each tick.
 */
namespace Game;

public enum BanditState { Idle = 0, Moving = 1, Attack = 2, Runaway = 3, WalkingHome = 4, FightingPause = 5, MovingAway = 6, FallBack = 7, Walking = 8 }
