namespace Engine;

/// <summary>Builds a scene's contents. Yield progress values (0..1) to spread the work over frames.</summary>
public delegate IEnumerable<float>? SceneBuilder(Scene scene);
