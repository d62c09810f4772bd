using System.Numerics;
using Engine;

namespace Game.Tests.Shops;

/// <summary>The house's door in the real city, met from the street on a fresh save: walked to with the keys, answered with the keys.</summary>
public class HouseDoorTests
{
    private static GoToHousePanN Panel => GoToHousePanN.Instance!;
    private static bool PanelShown => Panel.EnterPanelUI!.SceneObject.ActiveInHierarchy;

    private static Transform DoorOf(BuildingSiteKind kind) =>
        SceneObject.FindObjectsOfType<Transform>().First(t => t.SceneObject.Name.StartsWith("Building_") && t.SceneObject.Name.EndsWith("_" + kind))
            .Find("Entrance")!;

    private static float Across(Vector3 a, Vector3 b, Vector3 fwd)
    {
        var d = a - b;
        d.Y = 0;
        return (d - Vector3.Dot(d, fwd) * fwd).Length();
    }

    /// <summary>Something drawn between the camera and the player's chest (his own body, the mat under him and the ground aside).</summary>
    private static string? Between(Transform player)
    {
        var from = Camera.Main!.Transform.Position;
        var to = player.Position + new Vector3(0, 1.2f, 0);
        // The points looked at lie on this stretch of the line; a box clear of the stretch's box holds none of them.
        var end = Vector3.Lerp(from, to, 0.9f);
        var reach = Bounds.FromMinMax(Vector3.Min(from, end) - new Vector3(0.01f), Vector3.Max(from, end) + new Vector3(0.01f));
        // What is drawn is what the render registry holds: the whole city's objects walked each frame cost half the test.
        foreach (var r in RenderRegistry.Current!.Meshes)
        {
            if (!r.IsVisible) continue;
            var box = r.WorldBounds;
            if (!box.Intersects(reach) || r.Transform.IsChildOf(player) || r.SceneObject.Name == "EntranceMark") continue;
            if (box.Extents.X > 25f || box.Extents.Z > 25f) continue; // the ground's box holds everything
            for (int i = 0; i <= 20; i++)
                if (box.Contains(Vector3.Lerp(from, to, i / 20f * 0.9f))) return r.SceneObject.Name;
        }
        return null;
    }

    [Theory]
    [InlineData(KeyCode.Return, true)]
    [InlineData(KeyCode.Backspace, false)]
    public void From_the_street_the_keys_walk_him_onto_the_mat_in_clear_view_and_the_entry_panel_answers_the_keys(KeyCode answer, bool opens)
    {
        using var p = new ShopPlay(fullCity: true);
        var house = ShopPlay.Site(BuildingSiteKind.House);
        var fwd = Vector3.Transform(Vector3.UnitZ, house.Transform.Rotation);
        // Each mat in line with its own building's door; the garage's gate closes the garage's door, clear of the house's mat.
        Assert.InRange(Across(house.Entrance, DoorOf(BuildingSiteKind.House).Position, fwd), 0f, 0.3f);
        var gate = SceneObject.Find("GarageGate")!.Transform.Position;
        Assert.InRange(Across(gate, DoorOf(BuildingSiteKind.Garage).Position, fwd), 0f, 0.3f);
        Assert.True(Across(gate, house.Entrance, fwd) > 3f, "the garage gate stands on the house's mat");

        // On the street, the view turned toward the door as a player turns it, then W held.
        p.Body.SetPositionAndRotation(house.Entrance + fwd * 9f + new Vector3(0, 0.3f, 0), MathX.LookRotation(-fwd));
        var rig = FreeLookCam.I!;
        rig.Transform.Rotation = MathX.LookRotation(-fwd);
        rig.PositionCameraToChar();
        p.Frames(10);
        Assert.Equal(CameraState.HANDLE, rig.CurrentState);
        string? blocked = null;
        for (int i = 0; i < 8 * 60 && !PanelShown; i++)
        {
            p.Frame(() => Input.SetKey(KeyCode.W, true));
            blocked ??= Between(p.Body);
        }
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        Assert.True(PanelShown, "the house's door did not ask");
        Assert.Null(blocked);
        Assert.InRange(Across(p.Body.Position, house.Entrance, fwd), 0f, 1.2f);
        Assert.Equal(CameraState.HANDLE, rig.CurrentState);
        Assert.False(p.DialogShown, "two questions at one door");

        p.Key(answer);
        Assert.False(PanelShown);
        Assert.Equal(opens, p.WindowShown);
        if (!opens) return;
        // A fresh save: the house opens on its weapons, the first visit's walk through the window begins.
        Assert.Equal(MyObjectType.HOUSE, p.Window.Mode);
        Assert.Contains(p.Window.CategoriesData, c => c.ID == (int)WeaponsSubTypes.PISTOLS);
        Assert.True(SceneObject.FindObjectOfType<BildTutor>()!.IsRunning);
    }
}
