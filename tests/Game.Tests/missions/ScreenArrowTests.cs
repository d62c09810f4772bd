using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions;

/// <summary>Where a screen arrow of the game scene stands for a target on screen, at its edge, off it and behind the camera.</summary>
public sealed class ScreenArrowTests
{
    public enum Where { Middle, NearLeftEdge, OffRight, FarAbove, BehindTheCamera }

    [Theory]
    [InlineData(Where.Middle)]
    [InlineData(Where.NearLeftEdge)]
    [InlineData(Where.OffRight)]
    [InlineData(Where.FarAbove)]
    [InlineData(Where.BehindTheCamera)]
    public void An_arrow_hovers_over_a_target_on_screen_and_stands_on_its_side_within_the_margins_when_it_is_not(Where where)
    {
        using var run = GameRun.ToGameAtHudSize();
        run.Host.RunSeconds(1); // the camera settles behind the standing player
        var arrows = CheckPointArrow.Instance!;
        var cam = arrows.ViewCam.IsAlive() ? arrows.ViewCam! : Camera.Main!;
        float w = Screen.Width, h = Screen.Height;
        var screen = where switch
        {
            Where.Middle => new Vector3(w / 2, h / 2, 20f),
            Where.NearLeftEdge => new Vector3(10f, h / 2, 20f),
            Where.OffRight => new Vector3(w + 600f, h / 2 + 50f, 20f),
            Where.FarAbove => new Vector3(w / 2 - 100f, h + 3000f, 20f),
            _ => new Vector3(w / 2 - 150f, h / 2 + 40f, -20f),
        };
        var target = new SceneObject("ArrowTarget").Transform;
        target.Position = cam.ScreenToWorldPoint(screen);
        arrows.AddTarget(target);
        var node = arrows.Targets.Single(n => n.Target == target);
        // Off screen the arrow turns toward its target first and moves to the turned side the frame after.
        run.Frames(3);
        var widget = node.Obj;
        var up = Vector3.Transform(Vector3.UnitY, widget.Rotation);
        var p = cam.WorldToScreenPoint(target.Position);
        bool onScreen = p.X > 0 && p.X < w && p.Y > 0 && p.Y < h && p.Z > 0;
        Assert.Equal(where is Where.Middle or Where.NearLeftEdge, onScreen);
        if (where == Where.BehindTheCamera) Assert.InRange(p.X, 0f, w); // its projection lies on the screen, yet it is behind
        if (onScreen)
        {
            Assert.Equal(Math.Clamp(p.X, 25f, w - 25f), widget.Position.X, 1);
            Assert.Equal(p.Y + widget.WorldRect.Height * 0.5f, widget.Position.Y, 1);
            Assert.Equal(-1f, up.Y, 3); // pointing down at it
            if (where == Where.NearLeftEdge) Assert.Equal(25f, widget.Position.X, 1);
            return;
        }
        var d = Vector3.Transform(target.Position - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        var side = Vector2.Normalize(new Vector2(d.X, d.Y));
        Assert.Equal(side.X, up.X, 3);
        Assert.Equal(side.Y, up.Y, 3);
        var anchor = new Vector2(w / 2, h / 2) + side * 500f;
        Assert.Equal(Math.Clamp(anchor.X, 50f, w - 50f), widget.Position.X, 1);
        Assert.Equal(Math.Clamp(anchor.Y, 50f, h - 50f), widget.Position.Y, 1);
        if (where == Where.FarAbove) Assert.Equal(h - 50f, widget.Position.Y, 1); // held off the top edge
        Assert.InRange(widget.Position.X, 50f, w - 50f);
        Assert.InRange(widget.Position.Y, 50f, h - 50f);
    }
}
