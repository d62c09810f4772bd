/*
 * Drives the real game scene through MissionPlay and checks that what the player sees was built
 * from a named shared template. Both tests look the template up in ObjectTemplatesData first, then
 * find the live object and compare its sprite, size or dressed parts with it. The arrow test has
 * to walk into the giver, accept, enter the mission car and run a frame before it reads the
 * arrow's target. The giver test starts no mission and measures the figures against the city's
 * quest-giver posts.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Missions;

/// <summary>The shared templates a player meets on the game scene: the screen arrow's widget and the quest-giver figure.</summary>
public sealed class SharedTemplateSceneTests
{
    private const int CourierGiver = 1;

    private static Sprite? SpriteOf(SceneObject o) => o.GetComponent<Image>()!.Sprite;

    [Fact]
    public void The_arrow_over_a_mission_checkpoint_is_made_from_the_shared_template_and_made_anew_after_a_clear()
    {
        using var p = new MissionPlay();
        var template = ObjectTemplatesData.Get(MiniPullCheckArrow.TemplateName)!;
        Assert.NotNull(template);
        p.WalkIntoGiver(CourierGiver);
        p.Accept();
        p.GetIntoMissionCar(MissionPlay.MissionCar());
        p.Frame();
        var arrows = CheckPointArrow.Instance!;
        var node = Assert.Single(arrows.Targets);
        Assert.Contains(node.Target, CheckpointsCars.I!.points);
        var widget = node.Obj;
        Assert.True(widget.SceneObject.ActiveInHierarchy);
        // The widget has to be a copy: if it were the template itself, clearing the pool would
        // destroy what later widgets are made from.
        Assert.NotSame(template, widget.SceneObject);
        Assert.Equal(MiniPullCheckArrow.TemplateName, widget.SceneObject.Name);
        Assert.Same(SpriteOf(template), SpriteOf(widget.SceneObject));
        Assert.Equal(((RectTransform)template.Transform).SizeDelta, widget.SizeDelta);
        var pool = arrows.GetComponent<MiniPullCheckArrow>()!;
        Assert.Same(pool.ParentArrows, widget.Parent);

        // A cleared pool destroys its widgets; the next target gets a fresh one from the template.
        arrows.Clear();
        // A frame runs before the check, so the widget has to be gone by the next frame, not
        // within Clear itself.
        p.Frame();
        Assert.False(widget.IsAlive());
        arrows.AddTarget(CheckpointsCars.I.points[0]);
        var fresh = arrows.Targets.Single().Obj;
        Assert.True(fresh.IsAlive() && fresh.SceneObject.ActiveInHierarchy);
        Assert.Same(SpriteOf(template), SpriteOf(fresh.SceneObject));
    }

    [Fact]
    public void Each_giver_is_the_shared_figure_standing_at_its_post_facing_out()
    {
        using var p = new MissionPlay();
        var template = ObjectTemplatesData.Get(MissionBuilder.GiverTemplateName)!;
        Assert.NotNull(template);
        Assert.False(template.ActiveSelf);
        var city = CityScene.Current!.Data;
        // The figure's dressed parts, each with its paint: both givers wear the template's clothes.
        static List<string> Dress(SceneObject o, ISet<string>? only = null) =>
            [.. o.GetComponentsInChildren<MeshRenderer>(true).Where(r => only is null || only.Contains(r.SceneObject.Name))
                .Select(r => r.SceneObject.Name + " " + r.SharedMaterial?.GetHashCode()).Order()];
        var dress = Dress(template);
        // These names limit the giver's list to parts the template also has, so anything else a
        // giver carries does not upset the comparison.
        var names = template.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SceneObject.Name).ToHashSet();
        p.Seconds(2);
        for (int id = 0; id < MissionBuilder.GiverKinds.Length; id++)
        {
            var giver = MissionPlay.Giver(id).SceneObject;
            Assert.True(giver.ActiveInHierarchy);
            Assert.NotNull(giver.GetComponent<AI_Givers>());
            Assert.Equal(dress, Dress(giver, names));
            var post = city.QuestGivers[id];
            var yaw = post.Yaw * MathF.PI / 180f;
            // Yaw is turned from degrees to radians, and the giver is expected 1.2 in front of its
            // post: a yaw of 90 gives sine 1 and cosine 0, so the place is 1.2 along +X.
            var at = post.Position + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 1.2f;
            var stood = giver.Transform.Position;
            Assert.True(Vector2.Distance(new(stood.X, stood.Z), new(at.X, at.Z)) < 0.3f, $"giver {id} stands {stood}, its post is {at}");
            Assert.InRange(stood.Y, at.Y - 0.5f, at.Y + 0.5f);
            var fwd = giver.Transform.Forward;
            // Both vectors have length one, so a dot product above 0.98 allows a turn of about 11
            // degrees from the post's facing.
            Assert.True(Vector2.Dot(Vector2.Normalize(new(fwd.X, fwd.Z)), new(MathF.Sin(yaw), MathF.Cos(yaw))) > 0.98f, $"giver {id} faces {fwd}");
        }
    }
}
