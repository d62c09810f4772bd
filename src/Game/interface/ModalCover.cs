using System.Collections.Immutable;
using Engine;

namespace Game;

/// <summary>
/// Keeps the screen arrows and the world's labels (the signs' names) off the windows that wait for an answer: the
/// yes/no dialog (the death dialog and the door questions among them), the notice, the house's door panel, the
/// bonuses window and the quest giver's offer. While one is open the arrows' layer is hidden and the labels are not
/// drawn; they come back as the last one closes. The windows themselves lie above the HUD's panels, the mission
/// results, the arrows and the subtitles.
/// </summary>
[ExecutionOrder(1000)]
public sealed class ModalCover : Behaviour
{
    public static ModalCover? I { get => WorldSingleton<ModalCover>.Value; set => WorldSingleton<ModalCover>.Value = value; }

    /// <summary>The root children that hold modal windows, from the lowest to the highest drawn.</summary>
    public static readonly ImmutableArray<string> WindowRoots = ["BonusesPanel", "OSMQuestGiverUI", "GoToHousePanN", "UserDialog", "MessageForUser"];

    /// <summary>The objects whose being shown means a modal window is open.</summary>
    public readonly List<SceneObject> Windows = [];
    public SceneObject? Arrows;
    public bool Covered { get; private set; }

    private readonly List<TextMesh> hidden = [];

    /// <summary>Built once every window it raises is on the canvas root.</summary>
    public static ISceneBuilder Step => new SceneStep(nameof(ModalCover),
        [GameScene.Canvas, nameof(GameUiBuilder), nameof(EconomyBuilder), nameof(MissionBuilder), nameof(ShopsBuilder)], p => Build(p.Root));

    /// <summary>Raises the modal windows above the rest of the canvas root and watches them.</summary>
    public static ModalCover Build(Transform root)
    {
        foreach (var name in WindowRoots)
            if (root.Find(name) is { } window) window.SetAsLastSibling();
        var cover = root.SceneObject.AddComponent<ModalCover>();
        foreach (var path in new[] { "BonusesPanel", "OSMQuestGiverUI/Panel", "GoToHousePanN/Card", "UserDialog/DialogPanel", "MessageForUser/MessagePanel" })
            if (root.Find(path) is { } t) cover.Windows.Add(t.SceneObject);
        if (root.Find("MissionArrows") is { } arrows) cover.Arrows = arrows.SceneObject;
        return cover;
    }

    protected override void Awake() => I = this;

    protected override void LateUpdate() => Refresh();

    /// <summary>Applies the cover for the windows as they are now.</summary>
    public void Refresh()
    {
        bool open = false;
        foreach (var w in Windows)
            if (w.IsAlive() && w.ActiveInHierarchy) { open = true; break; }
        if (open == Covered) return;
        Covered = open;
        if (Arrows.IsAlive()) Arrows.SetActive(!open);
        if (open)
        {
            hidden.Clear();
            if (RenderRegistry.Current is { } reg)
                foreach (var t in reg.Texts)
                    if (t.IsAlive() && t.Enabled) hidden.Add(t);
            foreach (var t in hidden) t.Enabled = false;
        }
        else
        {
            foreach (var t in hidden) if (t.IsAlive()) t.Enabled = true;
            hidden.Clear();
        }
    }
}
