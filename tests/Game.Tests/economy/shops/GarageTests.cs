/*
 * Tests the garage from its saved text up to the car that is driven in and out. The first group
 * works on SaveElement alone: LoadCount sets the number of slots, Load turns records into
 * SaveInfo, and Save writes them back, followed by the records it couldn't read. The second group
 * plays the scene with ShopPlay, where a car enters the forecourt, the house's dialog asks, and
 * the car becomes a record. A CountingStore handed from one run to the next carries what was
 * saved, so the first run has to save and be disposed before the second starts.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Shops;

/// <summary>The garage's saved slots: the text under its two keys, and a car parked in one run found in the next.</summary>
public class GarageTests
{
    /// <summary>
    /// Zero is a valid count and is kept, while text that isn't a number and a negative number both
    /// give three.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData("abc", 3)]
    [InlineData("-2", 3)]
    [InlineData("0", 0)]
    [InlineData("7", 7)]
    public void The_slot_count_falls_back_to_three(string? text, int slots)
    {
        using var run = new GameRun(boot: false);
        run.ExpectReport("slot count");
        var e = new GarCtrlNN.SaveElement();
        // The null case is turned into "3" here, so LoadCount itself never sees a null.
        e.LoadCount(text ?? "3");
        Assert.Equal(slots, e.CountSlots);
        // The two bad texts give one report each; a valid count gives none.
        Assert.Equal(text is "abc" or "-2" ? 1 : 0, run.Reports.Count);
    }

    /// <summary>
    /// The cases in turn: a plain round trip; a category in lower case, written back in capitals; a
    /// fifth colour part and an extra field, both dropped; five cars cut to the three slots; an
    /// empty text; and a closing semicolon that adds no record.
    /// </summary>
    [Theory]
    [InlineData("CAR|BigJim|4|255_0_0_255;CAR|Solo|6|12_40_200_255", "CAR|BigJim|4|255_0_0_255;CAR|Solo|6|12_40_200_255")]
    [InlineData("car|BigJim|4|1_2_3_4", "CAR|BigJim|4|1_2_3_4")]
    [InlineData("CAR|A|1|1_2_3_4_5|extra", "CAR|A|1|1_2_3_4")]
    [InlineData("CAR|A|1|1_1_1_1;CAR|B|2|2_2_2_2;CAR|C|3|3_3_3_3;CAR|D|4|4_4_4_4;CAR|E|5|5_5_5_5", "CAR|A|1|1_1_1_1;CAR|B|2|2_2_2_2;CAR|C|3|3_3_3_3")]
    [InlineData("", "")]
    [InlineData("CAR|A|1|1_1_1_1;", "CAR|A|1|1_1_1_1")]
    public void Saved_records_load_renumbered(string saved, string written)
    {
        var e = new GarCtrlNN.SaveElement();
        e.Load(saved);
        // Slot numbers aren't in the text. They follow from the order of the records, counting
        // from zero without gaps.
        Assert.Equal(Enumerable.Range(0, e.SaveInfo.Count), e.SaveInfo.Select(r => r.SlotID));
        Assert.Equal(written, e.Save());
    }

    /// <summary>
    /// Unreadable here are an id that isn't a number, a colour part of 256, a colour with three
    /// parts, an unknown category and a lone "x". They move behind the cars when written. In the
    /// third case TANK comes first and still leaves all three slots to the cars; in the last, car D
    /// is readable but finds no slot and is dropped, while "x" is kept.
    /// </summary>
    [Theory]
    [InlineData("CAR|A|1|1_1_1_1;CAR|BigJim|x|1_2_3_4;CAR|C|3|3_3_3_3", 2, "CAR|A|1|1_1_1_1;CAR|C|3|3_3_3_3;CAR|BigJim|x|1_2_3_4")]
    [InlineData("CAR|A|1|256_0_0_255;CAR|B|2|1_2_3", 0, "CAR|A|1|256_0_0_255;CAR|B|2|1_2_3")]
    [InlineData("TANK|A|1|1_1_1_1;CAR|A|1|1_1_1_1;CAR|B|2|2_2_2_2;CAR|C|3|3_3_3_3", 3, "CAR|A|1|1_1_1_1;CAR|B|2|2_2_2_2;CAR|C|3|3_3_3_3;TANK|A|1|1_1_1_1")]
    [InlineData("CAR|A|1|1_1_1_1;CAR|B|2|2_2_2_2;CAR|C|3|3_3_3_3;CAR|D|4|4_4_4_4;x", 3, "CAR|A|1|1_1_1_1;CAR|B|2|2_2_2_2;CAR|C|3|3_3_3_3;x")]
    public void A_record_that_cannot_be_read_takes_no_slot_is_reported_and_is_written_back_as_it_was(string saved, int cars, string written)
    {
        using var run = new GameRun(boot: false);
        run.ExpectReport("a parked car cannot be read");
        var e = new GarCtrlNN.SaveElement();
        e.Load(saved);
        Assert.Equal(cars, e.SaveInfo.Count);
        Assert.Equal(Enumerable.Range(0, cars), e.SaveInfo.Select(r => r.SlotID));
        // One report for each unreadable record. A text of more than four records also holds a car
        // that found no slot, which isn't reported as unreadable: the last case has 5 records,
        // less 3 cars, less 1, which leaves 1 report.
        Assert.Equal(saved.Split(';').Length - cars - (saved.Split(';').Length > 4 ? 1 : 0), run.Reports.Count);
        Assert.Equal(written, e.Save());
        // The next load reads the same cars and keeps the same text: nothing wears away save by save.
        e.Load(written);
        // The written text must be stable: loading and saving it again changes nothing, even with
        // the unreadable records at its end.
        Assert.Equal(cars, e.SaveInfo.Count);
        Assert.Equal(written, e.Save());
    }

    /// <summary>
    /// In the first case the category is the number 1, which reads as MOTORCYCLE, and "-3" must be
    /// read although the culture's minus sign is "~". In the second, "~1", "~6", "p1" and the count
    /// "p2" are numbers to this culture alone, so they must be refused.
    /// </summary>
    [Theory]
    [InlineData("1|Bike|-3|1_2_3_4;CAR|Solo|6|1_2_3_4", "7", 2)]
    [InlineData("~1|Bike|3|1_2_3_4;CAR|Solo|~6|1_2_3_4;p1|Bike|3|1_2_3_4", "p2", 0)]
    public void The_garage_reads_and_writes_its_numbers_in_one_format_whatever_the_culture(string saved, string count, int cars)
    {
        // A culture whose signs are not the invariant ones: "~5" is minus five to it, "p5" plus five.
        var odd = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NegativeSign = "~";
        odd.NumberFormat.PositiveSign = "p";
        // Put back in the finally block, since the changed culture would otherwise leak into
        // whatever runs next on this thread.
        var was = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = odd;
        try
        {
            using var run = new GameRun(boot: false);
            run.ExpectReport("cannot be read");
            var e = new GarCtrlNN.SaveElement();
            e.LoadCount(count);
            // "7" is read as it stands; "p2" is refused and gives the default count instead of
            // two.
            Assert.Equal(count == "7" ? 7 : GarCtrlNN.SaveElement.DefaultSlots, e.CountSlots);
            e.Load(saved);
            Assert.Equal(cars, e.SaveInfo.Count);
            if (cars > 0)
            {
                Assert.Equal(CategoryVehicle.MOTORCYCLE, e.SaveInfo[0].Category);
                Assert.Equal(-3, e.SaveInfo[0].ID);
                // The category is written by its name, even though it was read as a number, and
                // the minus sign is the invariant one.
                Assert.Equal("MOTORCYCLE|Bike|-3|1_2_3_4;CAR|Solo|6|1_2_3_4", e.Save());
            }
            else Assert.Equal(saved, e.Save());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void A_car_parked_in_one_run_is_in_the_house_after_a_restart_and_drives_out_in_its_colour()
    {
        var store = new CountingStore();
        Color painted;
        using (var p = new ShopPlay(store))
        {
            var site = ShopPlay.Site(BuildingSiteKind.Garage);
            // Five units out along the site's forward axis and facing away from it, so that
            // reversing brings the car into the forecourt.
            var car = p.Drive(CarsKinds.Solo, site.DriveIn + new Vector3(0, 0.6f, 0) + Vector3.Transform(Vector3.UnitZ, site.Transform.Rotation) * 5f, site.Transform.Rotation);
            // Remembered outside the run, to be compared with the car that comes out in the next
            // one.
            painted = car.Details!.ModelMaterial!.Color;
            // Reverse into the garage's forecourt.
            p.Until("the garage asks, the car reversed into its forecourt", () => p.DialogShown, 400 / 60.0, () => Input.SetKey(KeyCode.S, true));
            p.Frame(() => Input.SetKey(KeyCode.S, false));
            // The garage asks through the house's entry: the house's question and picture, the house opening on its cars.
            Assert.Equal(CtrlHouseN.I!.WelcomeMessage, p.Dialog.MainMessage!.Content);
            Assert.Same(CtrlHouseN.I.Icon, p.Dialog.MainImage!.Sprite);
            p.Accept();
            p.Frames(3);
            Assert.False(car.IsAlive(), "the parked car is still in the street");
            Assert.False(PlCtrl.I!.CarControl.IsPlayerCar(car));
            Assert.True(p.WindowShown, "the house did not open on its cars");
            Assert.Equal(MyObjectType.HOUSE, p.Window.Mode);
            // The player is set down at the garage's own position for him, as the car he sat in is
            // gone.
            Assert.Equal(0f, Vector3.Distance(p.Body.Position, GarCtrlNN.I!.PlayerPosition!.Position), 1);
            // What the close box and the autosave do on the way out.
            StaticData.SavePlayerData();
        }
        // Compares the start of the record only; the colour after it depends on how this car was
        // painted.
        Assert.StartsWith("CAR|Solo|6|", store.GetString("HouseVehicles"));

        using (var p = new ShopPlay(store))
        {
            CtrlHouseN.I!.ActiveByID((int)HouseElementType.Cars);
            Assert.True(p.WindowShown);
            Assert.Equal("Solo", p.Window.Items.Name!.Content);
            Assert.Equal(GameText.Get("house.cars.get"), p.Window.ButtonsHouse.Message!.Content);
            p.Press("Use");
            p.Frames(10);
            Assert.False(p.WindowShown);
            var car = PlCtrl.I!.CarControl.GetVehicle() as AboutCar;
            Assert.NotNull(car);
            Assert.Equal((int)CarsKinds.Solo, car!.ID.ID);
            var c = car.Details!.ModelMaterial!.Color;
            // The record stores whole colour numbers, so the colour comes back slightly rounded
            // and is compared to two decimals.
            Assert.Equal(painted.R, c.R, 2);
            Assert.Equal(painted.B, c.B, 2);
            // Taking the car out frees its slot; a record left behind would let the same car be
            // taken twice.
            Assert.Empty(GarCtrlNN.I!.saveElement.SaveInfo);
        }
    }

    [Fact]
    public void The_gate_rises_over_its_time_as_a_car_drives_up_and_comes_down_behind_it_as_it_drives_off()
    {
        using var p = new ShopPlay();
        var site = ShopPlay.Site(BuildingSiteKind.Garage);
        var door = GarCtrlNN.I!.carDoor!;
        var gate = door.doorObj!;
        // The height between the two poses, taken from the scene so that the test doesn't depend
        // on the gate's size.
        float rise = door.doorOpened!.Position.Y - door.doorClosed!.Position.Y;
        // Set down outside the forecourt, then reversed into it.
        p.Drive(CarsKinds.Solo, site.DriveIn + new Vector3(0, 0.6f, 0) + Vector3.Transform(Vector3.UnitZ, site.Transform.Rotation) * 11f, site.Transform.Rotation);
        Assert.Equal(CrDoorLrp.State.Close, door.state);
        p.Until("the gate starts to open, the car reversing into the forecourt", () => door.state != CrDoorLrp.State.Close, 400 / 60.0, () => Input.SetKey(KeyCode.S, true));
        p.Frame(() => Input.SetKey(KeyCode.S, false));
        Assert.Equal(CrDoorLrp.State.Opening, door.state);
        // One frame less than half the time, because the frame that released the key has already
        // moved the gate.
        p.Seconds(door.doorTime * 0.5 - 1 / 60.0);
        // Allows a tenth of a unit, since the gate may have started within the frame in which the
        // movement was noticed.
        Assert.Equal(rise * 0.5f, gate.Position.Y - door.doorClosed.Position.Y, 0.1f);
        p.Seconds(door.doorTime * 0.5 + 0.1);
        Assert.True(door.isOpen);
        // Compared without tolerance: at the end the gate must take over the open pose itself and
        // not stop just beside it.
        Assert.Equal(door.doorOpened.Position, gate.Position);
        Assert.Equal(door.doorOpened.Rotation, gate.Rotation);
        Assert.Equal(door.doorOpened.LocalScale, gate.LocalScale);
        p.Until("the gate starts to close, the car driving out", () => door.state != CrDoorLrp.State.Open, 10, () => Input.SetKey(KeyCode.W, true));
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        Assert.Equal(CrDoorLrp.State.Closing, door.state);
        p.Seconds(door.doorTime + 0.1);
        Assert.Equal(CrDoorLrp.State.Close, door.state);
        Assert.Equal(door.doorClosed.Position, gate.Position);
    }

    [Fact]
    public void A_full_garage_keeps_the_car_and_the_player_in_it()
    {
        var store = new CountingStore();
        // Zero slots make the garage full without a parked car. The value must be in the store
        // before ShopPlay starts, so that the garage finds it when it loads.
        store.SetString("CountHouseVehicles", "0");
        using var p = new ShopPlay(store);
        var site = ShopPlay.Site(BuildingSiteKind.Garage);
        var car = p.Drive(CarsKinds.Solo, site.DriveIn + new Vector3(0, 0.6f, 0), site.Transform.Rotation);
        var at = p.Body.Position;
        // Calls the garage directly with the car, without the drive in and the question, to reach
        // the refusal at once.
        GarCtrlNN.I!.OpenGarage(car.SceneObject);
        p.Frames(3);
        Assert.True(car.IsAlive());
        Assert.True(PlCtrl.I!.CarControl.IsPlayerCar(car), "the player was taken out of his car");
        Assert.Equal(GameText.Get("garage.full"), DialogViewer.I!.CurrentLine);
    }
}
