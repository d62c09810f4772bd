using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The hallway fight at the city's hallway site: its corridor, spots and enemies from their template, the fight's swipe
/// pad on the HUD, the flying camera, the controller and the starter (which gives the player his hallway side when it
/// first starts the fight).
/// </summary>
public static class HallwayBuilder
{
    public static ISceneBuilder Step => new SceneStep(nameof(HallwayBuilder),
        [GameScene.Canvas, GameScene.City, WalkBuilder.Player, GameScene.MainCamera, nameof(StoryBuilder)], p => Build(p.Root));

    public static void Build(Transform canvasRoot)
    {
        var roots = canvasRoot.SceneObject.Scene?.GetRootObjects() ?? [];
        var site = roots.SelectMany(o => o.GetComponentsInChildren<CitySite>(true)).FirstOrDefault(s => s.Kind == BuildingSiteKind.Hallway);
        if (!site.IsAlive())
        {
            EditorDebugError.AnyError(typeof(HallwayBuilder), "the city has no hallway site", false);
            return;
        }
        var template = Resources.LoadTemplate(HallwayKit.CorridorPath);
        if (template is null)
        {
            EditorDebugError.AnyError(typeof(HallwayBuilder), "no template \"" + HallwayKit.CorridorPath + "\"", false);
            return;
        }
        // The corridor runs along the street; its street wall (local -X) faces the site's front.
        var corridor = EngineObject.Instantiate(template);
        corridor.Transform.SetPositionAndRotation(site!.Inside, MathX.Euler(0f, site.Yaw + 90f, 0f));
        var quest = corridor.GetComponent<HWquest>();
        // Its walls and crates never move: drawn from the static cells, as the city's buildings are.
        if (corridor.Transform.Find("Shell") is { } shell)
            foreach (var r in shell.SceneObject.GetComponentsInChildren<MeshRenderer>(true)) r.Static = true;

        var hud = canvasRoot.Parent.IsAlive() ? canvasRoot.Parent!.Find("GamePanel") : null;
        var pad = hud is not null ? HallwayKit.BuildPad(hud, canvasRoot.SceneObject.GetComponentInParent<CanvasScaler>()) : null;
        // The cutscenes' rig flies the hallway's camera too: one rig in the scene, so FlyingCamImproved.I is it.
        if (!roots.Any(o => o.GetComponent<FlyingCamImproved>().IsAlive())) StoryBuilder.BuildFlyingCamera();

        var system = new SceneObject("CoverSysReworkedN").AddComponent<CoverSysReworkedN>();
        if (pad.IsAlive()) system.tpad = pad;
        var starter = new SceneObject("TestHallwayController").AddComponent<TestHallwayController>();
        starter.Missions = quest.IsAlive() ? [quest] : [];
        starter.newCoverSystem = system;
        if (Environment.GetEnvironmentVariable("GRITSTONE_DEMO") == "hallway") new SceneObject("HallwayDemo").AddComponent<HallwayDemo>();
    }
}
