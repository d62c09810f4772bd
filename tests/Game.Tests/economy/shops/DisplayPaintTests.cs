/*
 * Checks which colour RandVechCol puts on a car's body when the car is only on display. One test
 * saves a car in a first run, opens the house in a second run on the same store, and compares the
 * shown model with the saved colour, then the car shop's model with the kind's base colour. The
 * other builds a bare object for each Paint case and checks the component's choice between a fixed
 * colour and the car's list.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Shops;

/// <summary>The display models' paint: the house shows a parked car in its saved colour, the car shop in the kind's own.</summary>
public class DisplayPaintTests
{
    /// <summary>
    /// Takes inactive children too, and reads the renderer on the same object as each paint
    /// component, so a painted part without a renderer would throw here.
    /// </summary>
    private static Color[] BodyColours(SceneObject model) =>
        [.. model.GetComponentsInChildren<RandVechCol>(true).Select(p => p.SceneObject.GetComponent<MeshRenderer>()!.Material.Color)];

    /// <summary>
    /// Compares to two decimals, because a colour that went through bytes is slightly rounded.
    /// Alpha is not compared.
    /// </summary>
    private static void Same(Color want, Color got)
    {
        Assert.Equal(want.R, got.R, 2);
        Assert.Equal(want.G, got.G, 2);
        Assert.Equal(want.B, got.B, 2);
    }

    [Fact]
    public void The_house_shows_a_parked_car_in_its_saved_colour_and_the_car_shop_in_the_kinds_first()
    {
        var store = new CountingStore();
        var saved = new Color32(30, 190, 60, 255);
        // This run must be disposed before the next one starts, so that the colour can reach the
        // house only through the store.
        using (new ShopPlay(store))
        {
            GarCtrlNN.I!.saveElement.Add(CategoryVehicle.CAR, "Solo", (int)CarsKinds.Solo, 0, saved);
            StaticData.SavePlayerData();
        }
        using var p = new ShopPlay(store);
        CtrlHouseN.I!.ActiveByID((int)HouseElementType.Cars);
        Assert.Equal("Solo", p.Window.Items.Name!.Content);
        p.Frames(3); // past the model's first frame, where an unset paint would have drawn its own
        var model = p.Window.lastGO!;
        // Assert.All passes on an empty list, so the model must first be shown to have painted
        // parts.
        Assert.NotEmpty(BodyColours(model));
        Assert.All(BodyColours(model), c => Same(saved.ToColor(), c));

        p.Press("Close");
        ControllerShopCars.I!.ActiveByID(0);
        p.Frames(3);
        var offer = (CarModel)p.Window.CurrentOffer!.GetModel;
        Assert.All(BodyColours(p.Window.lastGO!), c => Same(CarModels.BaseColor((int)offer.Type), c));
    }

    /// <summary>
    /// The setups of the second test: a fixed colour, one drawn from the list, one drawn by a
    /// component that then removes itself, and an object with no renderer.
    /// </summary>
    public enum Paint { Concrete, Drawn, OnceInAwake, NoMesh }

    [Theory]
    [InlineData(Paint.Concrete)]
    [InlineData(Paint.Drawn)]
    [InlineData(Paint.OnceInAwake)]
    [InlineData(Paint.NoMesh)]
    public void A_display_paint_takes_its_fixed_colour_or_one_of_the_cars_list(Paint kind)
    {
        using var run = GameRun.ToGameAtHudSize();
        var id = (int)CarsKinds.Solo + 1;
        // Only the first CountColors entries of the array count as the car's colours, so a draw
        // beyond them fails the test.
        var list = StaticCarData.Cars[id].Colors.Take(StaticCarData.Cars[id].CountColors).Select(c => c.ToColor()).ToList();
        Assert.True(list.Count > 1);
        var go = new SceneObject("Display");
        // Kept inactive while the fields are set, because OnceInAwake acts on waking and would
        // otherwise miss the values.
        go.SetActive(false);
        var mesh = kind == Paint.NoMesh ? null : go.AddComponent<MeshRenderer>();
        if (mesh is not null) mesh.SharedMaterial = new Material(new Color(0.5f, 0.5f, 0.5f));
        var paint = go.AddComponent<RandVechCol>();
        paint.ID = id;
        paint.ConcreteColor = kind == Paint.Concrete;
        paint.BaseColor = new Color(0.1f, 0.2f, 0.3f);
        paint.SetAndDestroyInAwake = kind == Paint.OnceInAwake;
        go.SetActive(true);
        run.Frames(2);
        if (kind == Paint.NoMesh) return; // nothing to paint, and no fault
        var got = mesh!.Material.Color;
        if (kind == Paint.Concrete) Same(paint.BaseColor, got);
        else Assert.Contains(list, c => MathF.Abs(c.R - got.R) < 0.01f && MathF.Abs(c.G - got.G) < 0.01f && MathF.Abs(c.B - got.B) < 0.01f);
        // The component is gone after its one painting in the OnceInAwake case and stays alive in
        // the other two.
        Assert.Equal(kind == Paint.OnceInAwake, !paint.IsAlive());
        if (kind == Paint.OnceInAwake) return;
        // A later Set with a fixed colour overrides whatever the component chose at the start, a
        // drawn colour included.
        paint.Set(true, new Color(0.9f, 0.1f, 0.1f));
        Same(new Color(0.9f, 0.1f, 0.1f), mesh.Material.Color);
    }
}
