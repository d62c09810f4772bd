/*
 * Builds the least world in which MpObjCtrl can run, without booting the game, and lets tests add
 * markers and step frames. The constructor's order matters: icon templates and the controlled
 * player come first, then the roots and arrows, and the registry is switched on last. Disposing
 * the rig disposes its run.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using GameMaps;

namespace Game.Tests.Maps;

/// <summary>The marker registry on a bare world: the two icon roots, both player arrows and a player standing at the origin.</summary>
public sealed class MarkerRig : IDisposable
{
    public GameRun Run { get; } = new(boot: false);
    public MpObjCtrl Registry { get; }
    public Transform Player { get; }
    public Transform MapIcons { get; }
    public RectTransform MiniIcons { get; }

    public MarkerRig()
    {
        foreach (var path in new[] { "Map/IconMap", "Map/IconMiniMap" }) Resources.RegisterTemplate(path, () => TemplateLoader.Build(path));
        Player = new SceneObject("Player").Transform;
        PlScrN.CurrentObjectPlayerControl = Player;
        MapIcons = new SceneObject("MapIcons").Transform;
        var canvas = Canvas.Create("Canvas", new Vector2(1280, 720));
        MiniIcons = UiBuild.Rect("MiniMapIcons", canvas.Transform);
        var go = new SceneObject("MapObjects");
        // Kept inactive while the component is added, so that its start-up code runs only at
        // SetActive(true), when the roots and arrows are in place.
        go.SetActive(false);
        Registry = go.AddComponent<MpObjCtrl>();
        Registry.mapIconsRoot = MapIcons;
        Registry.minimapIconsRoot = MiniIcons;
        Registry.playerMapArrow = new SceneObject("PlayerMapArrow").Transform;
        Registry.playerMinimapArrow = UiBuild.Rect("PlayerMiniMapArrow", canvas.Transform);
        go.SetActive(true);
    }

    public MpObjN Marker(Vector3 at, float maxDist, MapIconKind kind = MapIconKind.House, bool pulse = false, bool scaleable = true)
    {
        var o = new SceneObject("Marker");
        // Inactive until position, distance and scaling are set, so that the marker registers with
        // its final values.
        o.SetActive(false);
        o.Transform.Position = at;
        var m = MapMarkers.Mark(o, kind, maxDist, pulse);
        m.isMapScaleable = scaleable;
        o.SetActive(true);
        return m;
    }

    /// <summary>
    /// Throws unless the marker has exactly one entry, so a missing or doubled registration fails
    /// right here.
    /// </summary>
    public MapObject Entry(MpObjN m) => Registry.ListMapObjects.Single(e => e.MetricaInfo == m);

    public void Frames(int n) => Run.Frames(n);

    public void Dispose() => Run.Dispose();
}
