/*
 * Checks at once and then every ten seconds whether a bar made from the template still lives, and
 * if not, empties the list and adds a fresh copy.
 */
using Engine;

namespace Game;

/// <summary>Keeps one floating enemy bar in the scene.</summary>
public sealed class HBonScN : Behaviour
{
    public static HBonScN? Instance { get => WorldSingleton<HBonScN>.Value; set => WorldSingleton<HBonScN>.Value = value; }

    public SceneObject? HealthBarTemplate;
    public readonly List<SceneObject> templatesOnScene = [];

    protected override void Awake() => Instance = this;

    protected override void Start() => InvokeRepeating(nameof(FindObjects), 0f, 10f);

    public void FindObjects()
    {
        if (EnemyHealCtrlN.Instance && templatesOnScene.Any(o => o)) return;
        templatesOnScene.Clear();
        // Without a template the list stays empty until a later round finds one.
        if (!HealthBarTemplate) return;
        templatesOnScene.Add(Instantiate(HealthBarTemplate!));
    }
}
