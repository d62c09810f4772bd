using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions.Story;

/// <summary>The sample cutscene on the real game scene: it takes the view and the controls, plays its steps and gives them back.</summary>
public class CutsceneSceneTests
{
    /// <summary>A save past both story missions, so no story mission or call plays beside the cutscene.</summary>
    internal static CountingStore StoryDone()
    {
        var store = new CountingStore();
        store.SetString(QuestKosiliCtrl.CompleteKey + "1", "1");
        store.SetString(QuestKosiliCtrl.CompleteKey + "2", "1");
        return store;
    }

    [Fact]
    public void The_sample_cutscene_takes_the_view_and_the_controls_plays_its_steps_and_gives_them_back()
    {
        using var p = new ScenePlay(prefs: StoryDone());
        var fly = FlyingCamImproved.I!;
        var follow = FreeLookCam.I!;
        Assert.False(fly.Enabled);
        Assert.False(fly._cam!.Enabled);
        var hud = UIGamePanel.I!.SceneObject;
        var player = PlScrN.Info!;

        var c = CutsceneSample.PlayHere()!;
        int ended = 0;
        c.EndCutScene += () => ended++;
        var zed = c.Zed!;
        Assert.False(hud.ActiveSelf);
        Assert.True(fly.Enabled && fly._cam.Enabled);
        Assert.False(follow.Enabled);
        Assert.True(player.AI!.IsActive);
        Assert.True(player.LifeControl!.isInvulnerable && zed.LifeControl!.isInvulnerable);
        Assert.True(fly.IsFlying);

        var start = player.TF.Position;
        p.Until("Zed and the player have walked up and the camera has flown round", () => c.step == 1, 15);
        Assert.True(System.Numerics.Vector3.Distance(start, player.TF.Position) > 2.5f, "the player was not walked");
        Assert.Equal(0, ended);
        p.Until("the cutscene's last step ends", () => ended == 1, CutsceneSample.Pause + 1);

        Assert.True(hud.ActiveSelf);
        Assert.False(fly.Enabled || fly._cam.Enabled);
        Assert.True(follow.Enabled);
        Assert.False(player.AI.IsActive);
        Assert.False(player.LifeControl.isInvulnerable);
        p.Frame();
        Assert.False(zed.IsAlive());
        Assert.False(c.IsAlive());

        // The player has his legs back: the keys walk him again.
        var here = player.TF.Position;
        for (int i = 0; i < 60; i++) p.Frame(() => Input.SetKey(KeyCode.W, true));
        Assert.True(System.Numerics.Vector3.Distance(here, player.TF.Position) > 1f, "the keys do not walk the player after the cutscene");
    }
}
