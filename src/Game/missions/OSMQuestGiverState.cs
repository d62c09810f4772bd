/*
 * Steps of a giver's cycle, each handled in OSMQuestGiver.InnerChange.
 */
namespace Game;

public enum OSMQuestGiverState { Init = 0, NoReady = 1, EmptyMission = 2, Ready = 3, Wait = 4, MissionStart = 5, MissionComplete = 6 }
