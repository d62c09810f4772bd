using Engine;

namespace Game;

/// <summary>A panel switcher: one panel shown (or none, the map), its button marked; and the settings panel.</summary>
[NotPlaced("the achievements and message panels, which no screen shows")]
public sealed class RPanN : Behaviour
{
    public SceneObject?[] Panels = [];
    public Image?[] PanelButtons = [];
    public Image? MapButton;
    public SceneObject? SettingsPanel;
    public Color clrActive = new(0, 0, 0, 0.5f);
    public Color clrInactive = new(0, 0, 0, 0);

    protected override void OnEnable() => SetPanel(-1);

    /// <summary>Shows panel <paramref name="type"/> alone; -1 shows none and marks the map button.</summary>
    public void SetPanel(int type)
    {
        for (int i = 0; i < Panels.Length; i++)
            if (Panels[i] is { } p && p) p.SetActive(i == type);
        for (int i = 0; i < PanelButtons.Length; i++)
            if (PanelButtons[i] is { } b && b) b.Color = i == type ? clrActive : clrInactive;
        if (MapButton.IsAlive()) MapButton.Color = type == -1 ? clrActive : clrInactive;
    }

    public void OpenOrCloseSettings(bool active)
    {
        if (SettingsPanel.IsAlive()) SettingsPanel.SetActive(active);
    }
}
