/*
 * Lists the roles of figures; an unset value reads as Player.
 */
namespace Game;

public enum FigureRole { Player, Man, Woman, Police, Gang, Enemy, Actor }
