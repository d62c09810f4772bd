namespace Game;

/// <summary>The car effect templates: the engine's smoke and fire, and the tyre smoke of a sliding wheel (files under assets/Templates/Cars/VisualEffects).</summary>
public static class CarEffects
{
    public static void Register() => TemplateLoader.Install("Cars/VisualEffects/");
}
