/*
 * Ties a build index and name to the delegate SceneManager runs to fill the scene.
 */
namespace Engine;

public sealed record SceneDefinition(int BuildIndex, string Name, SceneBuilder Build);
