/*
 * Keeps one of two map states on screen by listening to two interface events. Start subscribes to
 * the HUD and the pause panel, then puts the maps in the minimap state. A minimap click opens the
 * big map, and a pause-panel report with a false status goes back. MpObjCtrl.Active has an empty
 * body, so the visible change comes from BigMap.Show.
 */
using Engine;
using GameMaps;

namespace Game;

/// <summary>
/// Switches between the minimap and the big map: the HUD's minimap button (which opens the information tabs)
/// shows the big map, and the closing of any pause-screen panel hides it again.
/// </summary>
public sealed class MapsControl : Behaviour
{
    public NMCtrlN? BigMap;
    public NMMCtrlN? MiniMap;
    public MpObjCtrl? MapObjects;

    private UIGamePanel? hud;
    private UIPausePanel? pause;

    protected override void Start()
    {
        // Both are kept in fields so that OnDestroy unsubscribes from the same objects Start
        // subscribed to.
        hud = UIGamePanel.I;
        pause = UIPausePanel.I;
        if (hud.IsAlive()) hud.ClickButtonMiniMap += OnClickMiniMap;
        if (pause.IsAlive()) pause.Activity += OnActivityPausePanel;
        HideMap();
        ShowMiniMap();
    }

    protected override void OnDestroy()
    {
        if (hud.IsAlive()) hud.ClickButtonMiniMap -= OnClickMiniMap;
        if (pause.IsAlive()) pause.Activity -= OnActivityPausePanel;
    }

    public void OnClickMiniMap()
    {
        ShowMap();
        HideMiniMap();
    }

    public void OnActivityPausePanel(int id, bool status)
    {
        if (status) return;
        HideMap();
        ShowMiniMap();
    }

    public void ShowMap()
    {
        if (BigMap.IsAlive()) BigMap.Show(true);
        if (MapObjects.IsAlive() && !MapObjects.Enabled) MapObjects.Active(true);
    }

    public void HideMap()
    {
        if (BigMap.IsAlive()) BigMap.Show(false);
        // The markers serve both maps, so closing one map may switch them off only when the other
        // is disabled too. HideMiniMap mirrors this test.
        if (MiniMap.IsAlive() && !MiniMap.Enabled && MapObjects.IsAlive()) MapObjects.Active(false);
    }

    public void ShowMiniMap()
    {
        if (MapObjects.IsAlive() && !MapObjects.Enabled) MapObjects.Active(true);
    }

    public void HideMiniMap()
    {
        if (BigMap.IsAlive() && !BigMap.Enabled && MapObjects.IsAlive()) MapObjects.Active(false);
    }

    public void ShowMap(bool state)
    {
        if (state) ShowMap();
        else HideMap();
    }

    public void ShowMiniMap(bool state)
    {
        if (state) ShowMiniMap();
        else HideMiniMap();
    }
}
