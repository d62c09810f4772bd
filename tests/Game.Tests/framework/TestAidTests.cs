/*
 * Covers the debugging aids: sound buttons, damage buttons, a cube file writer and a frame
 * counter. Each test builds the scene its aid needs, from a bare run to a full boot, and calls the
 * aid or lets frames run. It then checks the effect outside the aid: in the audio list, the
 * health, the disk or the scene.
 */
using System.Numerics;
using Engine;
using Game.Tests.Player;

namespace Game.Tests.Framework;

public class TestAidTests
{
    [Theory]
    // play, real time -> positional, looping, real time, lifetime
    [InlineData("3d", false, true, false, false, -1f)]
    [InlineData("3d", true, true, false, true, -1f)]
    [InlineData("2d", true, false, false, true, -1f)]
    [InlineData("3dloop", true, true, true, true, 10f)]
    [InlineData("2dloop", false, false, true, false, 10f)]
    public void The_test_sound_buttons_play_through_the_audio_service(string play, bool unscale, bool spatial, bool loop, bool realTime, float life)
    {
        using var ui = new Interface.UiFixture();
        new SceneObject("AudioController").AddComponent<AudioController>();
        // A frame runs before playing, so the audio controller has had its start.
        ui.Frames(1);
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(4, 0, 9);
        var t = new SceneObject("TestAudio").AddComponent<TestAudio>();
        t.Sound = AudioClip.Synthesise("beep", 2f, x => MathF.Sin(x * 3000f), 8000);
        t.Target = target;
        int id = play switch
        {
            "3d" => t.Play3DSound(unscale),
            "2d" => t.Play2DSound(unscale),
            "3dloop" => t.Play3DLoopSound(unscale),
            _ => t.Play2DLoopSound(unscale),
        };
        // Single fails both when the returned id isn't playing and when two elements share it.
        var rec = AudioController.ActiveElements.Single(e => e.ID == id);
        Assert.Equal(spatial ? 1f : 0f, rec.AS!.SpatialBlend);
        Assert.Equal(loop, rec.AS.Loop);
        Assert.Equal(realTime, rec.UnscaleTime);
        // A negative life in the data stands for the clip's own length of 2 seconds; the looping
        // sounds get 10 instead.
        Assert.Equal(life > 0 ? life : 2f, rec.LifeTime, 3);
        // The flat sounds are placed at the target too, although their spatial blend is 0.
        Assert.Equal(target.Position, rec.TF!.Position);
    }

    [Fact]
    public void The_damage_buttons_hurt_the_player_on_foot_and_the_car_while_driving()
    {
        using var s = new PlayerScene();
        s.Ui.Frames(2);
        var aid = new SceneObject("Aid");
        aid.SetActive(false);
        var test = aid.AddComponent<EditorHealtherTest>();
        aid.SetActive(true);
        s.Ui.Frames(1);
        Assert.False(aid.IsAlive()); // it removes its own object when created

        int before = s.Health.HP;
        // The component is called after its object is gone. That works because its methods act on
        // whatever the player controls, not on their own object.
        test.Takedamage();
        Assert.Equal(before - 10, s.Health.HP);

        var car = new SceneObject("Car");
        var life = car.AddComponent<CarLifeStandIn>();
        PlScrN.CurrentObjectPlayerControl = car.Transform;
        // While the car is under control the 200 damage goes to it, and the player keeps the
        // health left by the first hit. Once control returns to the player, the same call kills.
        test.KillPlayer();
        Assert.Equal(new[] { 200f }, life.Hits);
        Assert.Equal(before - 10, s.Health.HP);

        PlScrN.CurrentObjectPlayerControl = s.Player.Transform;
        test.KillPlayer();
        Assert.False(s.Health.isLived);
    }

    private sealed class CarLifeStandIn : Behaviour
    {
        public readonly List<float> Hits = [];

        /// <summary>
        /// Reached by message name, not by a typed call, so renaming the method would cut the car
        /// off from the damage.
        /// </summary>
        [MessageReceiver]
        public void SetDamage(float damage) => Hits.Add(damage);
    }

    [Fact]
    public void The_cube_file_holds_a_group_eight_vertices_and_twelve_faces()
    {
        var text = CranRotate.CubeObj();
        var lines = text.Split('\n');
        Assert.Equal("g MyBox ", lines[0]);
        Assert.Equal(8, lines.Count(l => l.StartsWith("v ")));
        Assert.Equal(12, lines.Count(l => l.StartsWith("f ")));
        Assert.Equal("v 1 -1 -1", lines[1]);
        Assert.Equal("v -1 1 -1", lines[8]);
        Assert.Equal("f 1/1/1 2/2/2 3/3/3", lines[9]);
        Assert.Equal("f 1/1/1 2/2/2 6/6/6", lines[20]);
        Assert.EndsWith("6/6/6\n\n", text);

        using var run = new GameRun(boot: false);
        var dir = Directory.CreateTempSubdirectory("cube");
        try
        {
            var c = new SceneObject("Cran").AddComponent<CranRotate>();
            // Set before the frame in which the component writes its file; later would be too late
            // to redirect it.
            c.Folder = dir.FullName;
            run.Frames(1);
            Assert.Equal(text, File.ReadAllText(Path.Combine(dir.FullName, CranRotate.FileName)));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_game_places_no_cube_writer_so_no_file_lands_in_the_working_directory()
    {
        string file = Path.Combine(Directory.GetCurrentDirectory(), CranRotate.FileName);
        // The state before the run is compared, not plain absence, so a file left by something
        // else doesn't fail the test.
        bool before = File.Exists(file);
        using var run = new GameRun();
        run.RunToGame();
        run.Frames(5);
        // The argument includes inactive objects, so a writer that is placed but switched off
        // would be found as well.
        Assert.Empty(run.World.FindObjectsOfType<CranRotate>(true));
        Assert.Equal(before, File.Exists(file));
    }

    [Fact]
    public void The_frame_counter_removes_its_own_object_at_its_start()
    {
        using var run = new GameRun(boot: false);
        var rt = UiBuild.Rect("FPS", Canvas.Create("C", new Vector2(1280, 720)).Transform);
        UiBuild.Text(rt, "", 20, Color.White);
        rt.SceneObject.AddComponent<FPSCounter>();
        run.Frames(1);
        Assert.False(rt.SceneObject.IsAlive());
    }
}
