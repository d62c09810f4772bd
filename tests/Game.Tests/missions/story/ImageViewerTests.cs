using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions.Story;

/// <summary>The hint image viewer on the game scene: one image at a time, timed on game time or kept until removed.</summary>
public class ImageViewerTests
{
    private sealed class Play : ScenePlay
    {
        public int Begun, Ended;

        public Play() : base(before: _ =>
        {
            Resources.RegisterTemplate("Prefab/WalkTut", () => SceneObject.CreateRect("WalkTut"));
            Resources.RegisterTemplate("Prefab/WalkTut2", () => SceneObject.CreateRect("WalkTut2"));
            Resources.RegisterTemplate("Prefab/LookTut", () => new SceneObject("LookTut"));
        })
        {
            Viewer.OnBeginImageShow += () => Begun++;
            Viewer.OnImageWasShown += () => Ended++;
        }

        public ImgViewScr Viewer => ImgViewScr.I!;
    }

    [Fact]
    public void A_kept_image_stays_under_its_anchor_until_removed_and_a_second_request_meanwhile_creates_nothing()
    {
        using var p = new Play();
        var v = p.Viewer;
        v.ShowImage("WalkTut", 0f, -70f, -1f, ImageViewerPlace.BeforeGamePanel);
        var shown = v.GetImage()!;
        Assert.Equal("ImagesBeforeGamePanel", shown.Transform.Parent!.Name);
        Assert.Equal(new System.Numerics.Vector3(0, -70, 0), shown.Transform.LocalPosition);
        v.ShowImage("WalkTut2", 2f, ImageViewerPlace.AfterPausePanel);
        Assert.Same(shown, v.GetImage());
        Assert.Null(SceneObject.Find("WalkTut2(Clone)"));
        p.Jump(30);
        Assert.True(v.IsShowing);
        v.SetImagePosition(5f, 6f);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), shown.Transform.LocalPosition);
        v.DestroyImage();
        Assert.Null(v.GetImage());
        v.DestroyImage();
        Assert.Equal((1, 1), (p.Begun, p.Ended));
    }

    [Fact]
    public void A_timed_image_goes_after_its_seconds_of_game_time_and_waits_while_the_game_is_paused()
    {
        using var p = new Play();
        p.Viewer.ShowImage("WalkTut", 3f, ImageViewerPlace.AfterGamePanel);
        Assert.Equal("ImagesAfterGamePanel", p.Viewer.GetImage()!.Transform.Parent!.Name);
        Clock.TimeScale = 0f;
        p.JumpReal(10);
        Assert.True(p.Viewer.IsShowing);
        Clock.TimeScale = 1f;
        p.Jump(2.75);
        Assert.True(p.Viewer.IsShowing);
        p.Jump(0.5);
        Assert.False(p.Viewer.IsShowing);
        Assert.Equal((1, 1), (p.Begun, p.Ended));
    }

    [Fact]
    public void A_template_without_a_rectangle_shows_nothing_but_says_it_began_and_an_unknown_name_says_nothing()
    {
        using var p = new Play();
        p.Viewer.ShowImage("LookTut", 3f, ImageViewerPlace.AfterGamePanel);
        Assert.False(p.Viewer.IsShowing);
        Assert.Equal(1, p.Begun);
        p.Run.ExpectReport("GetPath's name not exist");
        p.Viewer.ShowImage("NoSuchHint", 3f, ImageViewerPlace.AfterGamePanel);
        Assert.False(p.Viewer.IsShowing);
        Assert.Equal((1, 0), (p.Begun, p.Ended));
    }
}
