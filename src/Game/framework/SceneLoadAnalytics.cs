using Engine;

namespace Game;

/// <summary>
/// The boot object: kept for the whole run, it loads the menu at start. Every scene change of
/// the game goes through its two loaders.
/// </summary>
public sealed class SceneLoadAnalytics : Behaviour
{
    public const int BootScene = 0, MenuScene = 1, GameScene = 2;

    private static SceneLoadAnalytics? kept { get => WorldSingleton<SceneLoadAnalytics>.Value; set => WorldSingleton<SceneLoadAnalytics>.Value = value; }
    private bool duplicate;

    protected override void Awake()
    {
        // A second boot in the same run would load the menu twice.
        if (kept && !ReferenceEquals(kept, this))
        {
            duplicate = true;
            Destroy(SceneObject);
            return;
        }
        kept = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (!duplicate) SceneLoad(MenuScene);
    }

    public static void SceneLoad(int buildIndex) => Scenes.Load(buildIndex);

    public static SceneLoad? SceneLoadAsync(int buildIndex) => Scenes.LoadAsync(buildIndex);
}
