/*
 * Checks Zed's component over its whole route, and the tutorial's hint templates in two languages.
 * The first test builds a Rig, gives Zed three waypoints and only then enables him; he waits at
 * the first, LookTutorial sends him to the cover, CombatStart begins the fight and CutSceneAction
 * ends it and lets him finish the route. That order matters, as each call is made from the state
 * the previous one left. The second test needs no Rig and compares the texts of an instantiated
 * template with the text table.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Tutorial;

/// <summary>Zed as the first part's companion, and the tutorial's hint pictures, each on a small fixture.</summary>
public class TutorialCompanionTests
{
    private static readonly Vector3 Origin = new(10, 0, 20);

    /// <summary>
    /// A world without the booted game: clock, ground, Zed with a gun, three waypoints and a
    /// target. Zed's component is left disabled, so a test must set the waypoints and then enable
    /// it. Dispose ends the run, which the using statement in the test relies on.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameRun Run = new(boot: false);
        public readonly ZtutorScrN Zed;
        public readonly CharAbout Body;
        public readonly SceneObject Wait, Cover, After;
        public readonly GunfireScrN Gun;
        public readonly HealScr Target;

        public Rig()
        {
            // The game's cached clock, which the walk and the bursts count in.
            new SceneObject("Time").AddComponent<TmngrScr>();
            var ground = new SceneObject("Ground").AddComponent<BoxCollider>();
            ground.Size = new Vector3(200, 1, 200);
            // The box is 1 high and centred at -0.5, so its top face lies at y = 0, level with the
            // figures' Origin.
            ground.Center = new Vector3(0, -0.5f, 0);
            Body = HumanoidFigures.Create("Zed", FigureRole.Actor, 1, Origin).GetComponent<CharAbout>()!;
            // Guarded so that a body which has already initialised itself is not initialised
            // twice.
            if (!Body.isInit) Body.Init();
            Body.AI!.TypeMove = MovementType.Walk;
            Wait = Point("Wait", new(3, 0, 0));
            Cover = Point("Cover", new(3, 0, 4));
            Cover.AddComponent<CoverPoint>().type = CoverType.TALL_R;
            After = Point("After", new(0, 0, 6));
            var gunObj = new SceneObject("ZedGun");
            // Inactive from the start: the test expects the gun still hidden when Zed settles at
            // his cover and shown once the fight begins.
            gunObj.SetActive(false);
            gunObj.Transform.SetParent(Body.Transform, false);
            gunObj.Transform.LocalPosition = GunfireScrN.MuzzleCentre;
            Gun = gunObj.AddComponent<GunfireScrN>();
            Gun.accuracy = 0f;
            // Someone in his line of fire, who must not be hurt by his shots.
            var man = HumanoidFigures.Create("Enemy", FigureRole.Enemy, 0, Origin + new Vector3(3, 0, 12));
            Target = man.GetComponent<HealScr>()!;
            Zed = Body.SceneObject.AddComponent<ZtutorScrN>();
            Zed.Enabled = false;
            Zed.shootModule = Gun;
            Zed.target = man.Transform;
            Run.Frames(1);
        }

        private static SceneObject Point(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = Origin + at;
            return o;
        }

        public void Frames(int n) => Run.Frames(n);
        public int Until(string what, Func<bool> done, double s) => Run.Until(what, done, s);
        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void Zed_waits_at_a_plain_waypoint_settles_at_his_cover_fires_bursts_that_hurt_nobody_and_walks_on_after_the_fight()
    {
        using var r = new Rig();
        var zed = r.Zed;
        zed.waypoints = [r.Wait, r.Cover, r.After];
        zed.Enabled = true;
        r.Until("Zed reaches the plain waypoint", () => Vector3.Distance(r.Body.TF.Position, r.Wait.Transform.Position) < CutsceneCharMovememnts.ArriveDistance, 10);
        // Gives him 120 more frames in which he could wrongly set off for the next waypoint; the
        // checks below then show that he stayed.
        r.Frames(120);
        // Not a cover: he stays there until something moves him on.
        Assert.Equal(0, zed.currentWaypoint);
        Assert.False(zed.combatReady);
        Assert.True(Vector3.Distance(r.Body.TF.Position, r.Wait.Transform.Position) < 1f);
        zed.LookTutorial();
        r.Until("Zed settles at his cover", () => zed.combatReady, 10);
        Assert.True(r.Body.RB!.IsKinematic);
        Assert.True(r.Body.Anim!.GetBool("CoverR"));
        Assert.False(r.Gun.SceneObject.ActiveSelf);

        // The fight: bursts of 2 or 3 s, pauses of 5 to 7 s, counted in frames of game time.
        int hp = r.Target.HP;
        zed.CombatStart();
        // Settling at the cover made his body kinematic; starting the fight must release it at
        // once, before another frame runs.
        Assert.False(r.Body.RB.IsKinematic);
        var bursts = new List<float>();
        var pauses = new List<float>();
        bool was = false;
        float since = 0f, dt = (float)r.Run.Host.FrameSeconds;
        int shots = 0;
        // Stops after three full pauses or 2400 frames, whichever comes first, so a Zed who does
        // not switch state cannot hang the test.
        for (int i = 0; i < 60 * 40 && pauses.Count < 3; i++)
        {
            r.Frames(1);
            // Holds during the pauses too: the gun object stays active for the whole fight, and
            // Firing alone tells a burst from a pause.
            Assert.True(r.Gun.SceneObject.ActiveSelf);
            since += dt;
            if (zed.Firing && r.Gun.currentAmmo > 0)
            {
                // What the firing clip's event does on each cycle.
                zed.FireCycle();
                shots++;
            }
            if (zed.Firing == was) continue;
            // The span that has just ended belongs to the old state, so was = true files it under
            // bursts. A change on the very first frame is dropped, as no real span came before it.
            if (i > 0) (was ? bursts : pauses).Add(since);
            since = 0f;
            was = zed.Firing;
        }
        Assert.NotEmpty(bursts);
        // The limits leave 0.1 s on either side of the 2 to 3 s range, because the spans are
        // summed in whole frames. Assert.All passes on an empty list, hence the check for content
        // above.
        Assert.All(bursts, b => Assert.True(b > 1.9f && b < 3.1f, "a burst of " + b + " s"));
        Assert.All(pauses, p => Assert.True(p > 4.9f && p < 7.1f, "a pause of " + p + " s"));
        Assert.True(shots > 0);
        // Means something only because shots were counted above and the target stands straight
        // beyond the cover, at the same x and 8 units further along z.
        Assert.Equal(hp, r.Target.HP);

        // The fight's end: the fire stops and he walks the rest of his route, then his component switches off.
        zed.CutSceneAction();
        // These three are read with no frame in between, so CutSceneAction itself must stop the
        // fire and drop the cover pose.
        Assert.True(zed.combatEnd);
        Assert.False(zed.Firing);
        Assert.False(r.Body.Anim.GetBool("CoverR"));
        r.Until("Zed walks to his last waypoint and is done", () => !zed.Enabled, 10);
        Assert.True(Vector3.Distance(r.Body.TF.Position, r.After.Transform.Position) < 1f);
    }

    [Theory]
    [InlineData("JumpTut", "tutorial.hint.jump.gesture", "tutorial.hint.jump.desk")]
    [InlineData("WalkTut", "tutorial.hint.walk.gesture", "tutorial.hint.walk.desk")]
    [InlineData("TargTut", "tutorial.hint.target.gesture", "tutorial.hint.target.desk")]
    public void A_hint_picture_shows_the_gesture_beside_the_desktop_control_in_both_languages(string template, string gesture, string desk)
    {
        using var run = new GameRun();
        foreach (var russian in new[] { false, true })
        {
            // Set before the template is instantiated, so that the copy is made under the language
            // being checked.
            StaticData.RUL = russian;
            var root = SceneObject.CreateRect("Canvas");
            var hint = EngineObject.Instantiate(ObjectTemplatesData.Get(template)!, root.Transform, false);
            var texts = hint.GetComponentsInChildren<Text>(true).Select(t => t.Content).ToArray();
            // Exactly two texts, inactive ones included, with the gesture first and the desktop
            // control second.
            Assert.Equal([GameText.Get(gesture, russian), GameText.Get(desk, russian)], texts);
            // Both sides above come from the same lookup, so a key handed back unresolved could
            // still compare equal. This rejects blanks and raw keys.
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t) || t.StartsWith("tutorial.", StringComparison.Ordinal)));
        }
    }
}
