using System.Numerics;
using Engine;
using Game.Tests.Framework;
using UserDialogMessage;

namespace Game.Tests.Player;

[Collection(MeasuredAlone.Name)]
public class WalkSceneTests
{
    private sealed class Forward : IMoveStick
    {
        public Vector2 PublicMotion { get; set; } = new(0, 1);
    }

    [Fact]
    public void The_game_scene_holds_a_player_who_walks_dies_and_restarts_at_the_respawn_place()
    {
        using var run = new GameRun();
        run.RunToGame();
        Assert.True(PlCtrl.I && FreeLookCam.I && UIGamePanel.I && WlkLifeCtrlN.I && ControllerUserDialogMessage.I);
        Assert.Same(FreeLookCam.I, CameraSwitcher.Instance!.MainCamera);
        var player = PlScrN.Info!.TF;
        Assert.Same(player, OptimizeOnDistance.CullingTarget.Current());
        var start = player.Position;
        PlCtrl.I!.Joystick = new Forward();
        run.Host.RunSeconds(3);
        Assert.True(Vector3.Distance(start, player.Position) > 2f, "the player did not walk");
        // The rig stands on the player, and the camera looks the player's way from behind.
        Assert.True(Vector3.Distance(player.Position, FreeLookCam.I!.Transform.Position) < 0.01f);

        StaticData.PD.Money = 1000;
        PlCtrl.I.ControlMoney.Init();
        PlScrN.Info.LifeControl!.TakeDamage(1000, true, (SceneObject?)null);
        run.Host.RunSeconds(3.1);
        var view = ControllerUserDialogMessage.I!.UIUserDialogMessagePanel!;
        Assert.True(view.SceneObject.ActiveSelf);
        view.OnClickButtonsExtraHelp(0, false);
        run.Frames(2);
        Assert.False(PlScrN.Info.LifeControl.isLived); // the screen fades to black first
        run.Host.RunSeconds(1.1);
        Assert.True(PlScrN.Info.LifeControl.isLived);
        Assert.Equal(800, StaticData.PD.Money);
        Assert.True(Vector3.Distance(WlkLifeCtrlN.I!.PlayerRespawnPlace!.Position, player.Position) < 0.1f);
        Assert.True(UIGamePanel.I!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_steady_walking_frame_allocates_nothing_on_the_main_thread()
    {
        using var run = new GameRun();
        run.RunToGame();
        var stick = new Forward();
        PlCtrl.I!.Joystick = stick;
        void Walk(int frames, Span<long> bytes)
        {
            for (int i = 0; i < frames; i++)
            {
                // Turns now and then, as a player does.
                if (i % 60 == 0) stick.PublicMotion = (i / 60 % 4) switch { 0 => new(0, 1), 1 => new(1, 0), 2 => new(0, -0.4f), _ => new(-1, 0) };
                long before = GC.GetAllocatedBytesForCurrentThread();
                run.Host.Frame();
                if (!bytes.IsEmpty) bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        Walk(300, []);
        Span<long> perFrame = stackalloc long[120];
        Walk(perFrame.Length, perFrame);
        // A contact that begins or ends hands its listeners a new collision record; no frame allocates otherwise.
        int allocating = 0;
        foreach (var b in perFrame) if (b != 0) allocating++;
        Assert.True(allocating <= 3, $"{allocating} of {perFrame.Length} frames allocated: {string.Join(" ", perFrame.ToArray())}");
    }

    [Fact]
    public void A_steady_walking_frame_of_the_full_city_with_its_traffic_walkers_and_officers_allocates_next_to_nothing()
    {
        using var run = new GameRun(fullCity: true);
        run.RunToGame();
        var stick = new Forward();
        PlCtrl.I!.Joystick = stick;
        int saves = 0;
        Action counted = () => saves++;
        StaticData.SavePD += counted;
        try
        {
            var perFrame = new long[300];
            var saveFrames = new bool[perFrame.Length];
            const int warm = 240;
            for (int i = 0; i < warm + perFrame.Length; i++)
            {
                if (i % 90 == 0) stick.PublicMotion = (i / 90 % 4) switch { 0 => new(0, 1), 1 => new(1, 0), 2 => new(0, -0.4f), _ => new(-1, 0) };
                // The walkers' next spawn pass, brought forward from 10 s in: once the frame rate is known it fills
                // the street to its budget, and the walkers it makes settle before the frames are counted.
                if (i == 60) WMetaCtrlN.I!.spawnTimer = 0f;
                int k = i - warm, savesBefore = saves;
                long before = GC.GetAllocatedBytesForCurrentThread();
                run.Host.Frame();
                if (k < 0) continue;
                perFrame[k] = GC.GetAllocatedBytesForCurrentThread() - before;
                saveFrames[k] = saves != savesBefore;
            }
            Assert.True(TStraffSpawnItN.I!.ActiveObjs.Count >= 3, $"{TStraffSpawnItN.I.ActiveObjs.Count} cars in play");
            Assert.True(WMetaCtrlN.I!.countActivePeople >= 8, $"{WMetaCtrlN.I.countActivePeople} walkers in play");
            Assert.NotEmpty(CopContrlN.Instance!.livedPolicemans);

            // What still allocates now and then: a static collider touched for the first time ever (the physics
            // library makes its contact set) and the first pause of walkers just let into the street. A car let in
            // again, a contact pair met for the first time, a scratch list or a collision record growing to its
            // working size each add a frame and fail here; so does a steady cost, in every frame or every few, and a
            // one-off growth of a few kilobytes (a mesh, a search's scratch, a pooled car's effects at its first outing).
            var steady = Enumerable.Range(0, perFrame.Length).Where(i => !saveFrames[i]).Select(i => perFrame[i]).ToList();
            int allocating = steady.Count(b => b > 0);
            string shown = string.Join(" ", perFrame);
            Assert.True(allocating <= 3, $"{allocating} of {steady.Count} frames allocated: {shown}");
            Assert.True(steady.Sum() <= 64L * steady.Count, $"{steady.Sum()} B over {steady.Count} frames: {shown}");
            long besideTheLargest = steady.Order().SkipLast(3).Sum();
            Assert.True(besideTheLargest <= 32L * steady.Count, $"{besideTheLargest} B over {steady.Count} frames beside the 3 largest: {shown}");
        }
        finally { StaticData.SavePD -= counted; }
    }
}
