using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The story's part of the game scene: the flying camera of the cutscenes, the story conditions with their relay to the
/// phone's queue, and the template story mission 2 is made from.
/// </summary>
public static class StoryBuilder
{
    /// <summary>The flying camera's distance behind the point it looks at, and that point's height over its rig.</summary>
    public const float CameraDistance = -6f, PivotHeight = 1.5f;

    public static ISceneBuilder Step => new SceneStep(nameof(StoryBuilder), [GameScene.City, nameof(WalkBuilder), nameof(MissionBuilder)], p => Build(p.Scene));

    public static void Build(Scene scene)
    {
        // The scene wakes when it is built whole: what the other builders made is found among its objects.
        var roots = scene.GetRootObjects();
        T? Made<T>() where T : Component => roots.Select(o => o.GetComponent<T>()).FirstOrDefault(c => c.IsAlive());
        var fly = Made<FlyingCamImproved>();
        if (fly.IsAlive()) GiveCamera(fly!);
        else BuildFlyingCamera();
        new SceneObject("CondContrlScr").AddComponent<CondContrlScr>();
        // A condition's caller rings like any other: the queue is looked up when one comes, so the order of making does not matter.
        CondContrlScr.ConditionDoneEvent += caller =>
        {
            if (CellarPhCtrlN.I.IsAlive()) CellarPhCtrlN.I!.AddCallerToList(caller);
        };
        var story = Made<QuestKosiliCtrl>();
        if (story.IsAlive()) story!.Mission2 = Quest2MainLineN.TemplatePath;
    }

    /// <summary>The cutscenes' camera: active, so it wakes with the scene and can be found, but off until a cutscene turns it on.</summary>
    public static FlyingCamImproved BuildFlyingCamera()
    {
        var root = new SceneObject("FlyingCam");
        root.SetActive(false);
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, PivotHeight, 0f);
        var camGo = new SceneObject("FlyingCamera");
        camGo.Transform.SetParent(pivot.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0f, 0f, CameraDistance);
        var fly = root.AddComponent<FlyingCamImproved>();
        fly.pivot = pivot.Transform;
        fly.cam = camGo.Transform;
        GiveCamera(fly);
        root.SetActive(true);
        fly.Enabled = false;
        return fly;
    }

    /// <summary>A camera at the rig's camera point, off, for a rig made without one; a rig that has one keeps it.</summary>
    public static void GiveCamera(FlyingCamImproved fly)
    {
        if (!fly.cam.IsAlive() || fly.cam!.SceneObject.GetComponent<Camera>().IsAlive()) return;
        var camGo = fly.cam.SceneObject;
        // The main camera while it draws (the follow camera is off then): what follows the view follows it.
        camGo.Tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 1500f;
        // The map's icons lie on a layer of their own, under the map's camera alone.
        cam.CullingMask = ~(1 << MapIcons.MapLayer);
        // Over the follow camera when both draw, for the frame the cutscene switches them.
        cam.Depth = 1f;
        cam.Enabled = false;
        fly._cam = cam;
    }
}
