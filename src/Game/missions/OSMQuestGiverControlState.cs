/*
 * Exit lets a giver open its offer; Enter turns others away.
 */
namespace Game;

public enum OSMQuestGiverControlState { Exit = 0, Enter = 1, Wait = 2 }
