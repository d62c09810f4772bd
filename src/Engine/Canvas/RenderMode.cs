/*
 * Separates two screen-space canvas modes from one placed in the world.
 */
namespace Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
