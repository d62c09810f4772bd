/*
 * Start reads the demo's name from the environment once and adds the matching demo component, if
 * there is one. The walk, death and video demos have no component: Update plays them itself, with
 * step recording how far the script has come. The K key works whatever the demo, and shares Kill
 * with the death script.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Debug keys of the desktop build: K kills the player. GRITSTONE_DEMO=walk walks the player forward,
/// death or video plays a death (and the Continue) by itself, combat gives guns, a person to fight and boxes to blow up, gangs sets him before a band, for screenshots.</summary>
public sealed class DesktopDebugKeys : Behaviour
{
    private string demo = "";
    private float startedAt;
    private int step;

    protected override void Start()
    {
        demo = Environment.GetEnvironmentVariable("GRITSTONE_DEMO") ?? "";
        // Unscaled time keeps the script's delays independent of the game's time scale.
        startedAt = Clock.UnscaledTime;
        if (demo == "combat") new SceneObject("CombatDemo").AddComponent<CombatDemo>();
        if (demo is "drive" or "burn") SceneObject.AddComponent<CarDemo>().Mode = demo;
        if (demo == "courier") SceneObject.AddComponent<CourierDemo>();
        if (demo == "gangs") SceneObject.AddComponent<GangsDemo>();
        // Turns the last digit into an index from zero: giver2 gives 1.
        if (demo is "giver1" or "giver2") SceneObject.AddComponent<GiverDemo>().Index = demo[^1] - '1';
        if (demo is "cutscene" or "tasks") SceneObject.AddComponent<StoryDemo>().Mode = demo;
        if (demo is "tutcut1" or "tutcut2" or "tutcut3") SceneObject.AddComponent<TutorialCutsceneDemo>().Mode = demo;
        // Here the digit keeps its value: story3 gives 3.
        if (demo is "story2" or "story3") SceneObject.AddComponent<Mission1Demo>().Part = demo[^1] - '0';
        if (demo is "m2cut1" or "m2chase" or "m2cut2" or "m2cut3") SceneObject.AddComponent<Mission2Demo>().Mode = demo;
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.K)) Kill();
        // Waits for the player to exist; step then keeps the stick from being replaced again on
        // later frames.
        if (demo == "walk" && step == 0 && PlCtrl.I)
        {
            // The stick's length is about 0.95, well above the 0.45 of a keyboard walk.
            PlCtrl.I!.Joystick = new FixedStick(new Vector2(0.3f, 0.9f));
            step = 1;
        }
        if (demo is not ("death" or "video")) return;
        float t = Clock.UnscaledTime - startedAt;
        if (step == 0 && t > 1f) { Kill(); step = 1; }
        // Five seconds count from Start, not from the death at one second.
        if (step == 1 && demo == "video" && t > 5f)
        {
            var dialog = UserDialogMessage.ControllerUserDialogMessage.I;
            if (dialog.IsAlive() && dialog.UIUserDialogMessagePanel.IsAlive()) dialog.UIUserDialogMessagePanel.OnClickButtonsExtraHelp(1, false);
            step = 2;
        }
    }

    private sealed class FixedStick(Vector2 motion) : IMoveStick
    {
        public Vector2 PublicMotion => motion;
    }

    private static void Kill()
    {
        var life = PlScrN.Info.IsAlive() ? PlScrN.Info.LifeControl : null;
        // A player already dead takes no second hit.
        if (life.IsAlive() && life.isLived) life.TakeDamage(1000, true, (SceneObject?)null);
    }
}
