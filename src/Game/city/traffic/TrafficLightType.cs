/*
 * Names a light's states; TrafficLightInfo starts at NoLights, so a first Red registers as a
 * change.
 */
namespace Game;

public enum TrafficLightType { Red = 0, Yellow = 1, Green = 2, NoLights = 3 }
