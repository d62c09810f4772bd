using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>The cars on the real game scene, driven through the keys as a player does.</summary>
public class CarSceneTests
{
    private sealed class Play : IDisposable
    {
        public readonly GameRun Run = new(freshDevices: true);

        public Play()
        {
            Screen.Width = 1280;
            Screen.Height = 720;
            Run.RunToGame();
        }

        private KeyCode[] down = [];

        /// <summary>One frame with exactly these keys held (the others let go at the frame's start).</summary>
        public void Frame(params KeyCode[] held)
        {
            Input.BeginFrame();
            foreach (var k in down) Input.SetKey(k, false);
            foreach (var k in held) Input.SetKey(k, true);
            down = held;
            Run.Frames(1);
        }

        public int FramesUntil(Func<bool> done, int max, params KeyCode[] held)
        {
            for (int i = 0; i < max; i++)
            {
                if (done()) return i;
                Frame(held);
            }
            return done() ? max : -1;
        }

        /// <summary>A key pressed for one frame and let go in the next, as a tap.</summary>
        public void Tap(KeyCode k)
        {
            Frame(k);
            Frame();
        }

        public void Dispose() => Run.Dispose();
    }

    private static CrUsMoveScrN Cars => PlCtrl.I!.CarControl;

    /// <summary>The parked car nearest the player, with the player set down on its centre line this far from its middle, facing it.</summary>
    private static AboutCar FaceNearestCar(Play p, float along)
    {
        var player = PlScrN.Info!;
        var car = SceneObject.FindObjectsOfType<AboutCar>().OrderBy(c => Vector3.DistanceSquared(c.TF.Position, player.TF.Position)).First();
        var fwd = car.TF.Forward;
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        var at = car.TF.Position + fwd * along;
        player.TF.SetPositionAndRotation(new Vector3(at.X, player.TF.Position.Y, at.Z), MathX.LookRotation(along < 0f ? fwd : -fwd, Vector3.UnitY));
        p.Run.Host.RunSeconds(1);
        return car;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    [InlineData(-3.5f)] // behind: the straight way to the door runs into the boot
    [InlineData(3.5f)]  // ahead, into the bonnet
    public void The_player_gets_in_from_behind_or_ahead_of_a_parked_car_by_walking_round_it(float along)
    {
        using var p = new Play();
        var car = FaceNearestCar(p, along);
        Assert.False(car.Controller!.canControl); // parked: engine off, brake on
        Assert.True(p.FramesUntil(() => UIGamePanel.I!.CEB!.SceneObject.ActiveSelf, 60) >= 0, "no car offered");
        Assert.Same(car, PlScrN.Info!.GetCarControl!.targetVeh);
        var parked = car.TF.Position;
        p.Tap(KeyCode.E);
        int frames = p.FramesUntil(() => Cars.IsPlayerControlled, 300);
        Assert.True(frames >= 0, "never got in");
        Assert.True(Cars.IsPlayerCar(car));
        Assert.True(Flat(parked, car.TF.Position) < 0.3f, "the car was shoved " + Flat(parked, car.TF.Position) + " m");
    }

    [Fact]
    public void Walking_into_a_parked_cars_boot_does_not_shove_it()
    {
        using var p = new Play();
        var car = FaceNearestCar(p, -4f);
        var player = PlScrN.Info!;
        var parked = car.TF.Position;
        for (int i = 0; i < 240; i++) p.Frame(KeyCode.W);
        Assert.True(Flat(parked, car.TF.Position) < 0.02f, "the car was shoved " + Flat(parked, car.TF.Position) + " m");
        Assert.True(car.RB!.Velocity.Length() < 0.05f);
        // The walker stands at the boot, not a step further on.
        Assert.InRange(Flat(player.TF.Position, car.TF.Position), 2f, 2.6f);
    }

    [Fact]
    public void The_player_walks_to_a_car_gets_in_drives_with_the_keys_brakes_and_gets_out()
    {
        using var p = new Play();
        var panel = UIGamePanel.I!;
        var player = PlScrN.Info!;
        Assert.False(panel.CEB!.SceneObject.ActiveSelf);

        // Walking up the street past the parked car offers it.
        Assert.True(p.FramesUntil(() => panel.CEB.SceneObject.ActiveSelf, 700, KeyCode.W) >= 0, "no car offered");
        var car = (AboutCar)player.GetCarControl!.targetVeh!;
        p.Tap(KeyCode.E);
        Assert.True(p.FramesUntil(() => Cars.IsPlayerControlled, 400) >= 0, "never got in");

        Assert.True(Cars.IsPlayerCar(car));
        Assert.Same(car.TF, PlScrN.CurrentObjectPlayerControl);
        Assert.False(player.GO.ActiveSelf);
        Assert.Contains(player.GO, car.Details!.Passengers);
        Assert.Equal(CameraMode.CAR_MODE, CameraSwitcher.Instance!.Mode);
        Assert.Equal(CameraState.AUTO_CAR, FreeLookCam.I!.CurrentState);
        Assert.Equal(-car.Details.SizeVeh.Z / 2f - 6f, FreeLookCam.I.currentCamPos.Z, 3);
        Assert.True(panel.Car!.ActiveSelf);
        Assert.False(panel.Char!.ActiveSelf);
        Assert.Equal("Player", car.GO.Tag);
        Assert.Equal(CrUsMoveScrN.PlayerCarLayer, car.GO.Layer);

        var from = car.TF.Position;
        var c = car.Controller!;
        for (int i = 0; i < 150; i++) p.Frame(KeyCode.W);
        Assert.True(c.speed > 20f, "speed " + c.speed);
        Assert.True(Vector3.Distance(from, car.TF.Position) > 10f);
        Assert.Equal(1f, c.gasInput);

        // S while rolling forward brakes; then the car stands.
        p.Frame(KeyCode.S);
        Assert.Equal(1f, c.brakeInput);
        Assert.Equal(-1f, c.gasInput);
        Assert.True(p.FramesUntil(() => c.speed < 0.5f, 300, KeyCode.S) >= 0, "never stopped");
        p.Frame();
        p.Tap(KeyCode.E);

        Assert.False(Cars.IsPlayerControlled);
        Assert.True(player.GO.ActiveSelf);
        Assert.Same(player.TF, PlScrN.CurrentObjectPlayerControl);
        Assert.Empty(car.Details.Passengers);
        Assert.Null(player.TF.Parent);
        Assert.InRange(Vector3.Distance(player.TF.Position, car.TF.Position), 1f, 4f);
        Assert.Equal(CameraMode.THIRD_PERSON, CameraSwitcher.Instance.Mode);
        Assert.False(panel.Car.ActiveSelf);
        Assert.True(panel.Char.ActiveSelf);
        Assert.False(c.canControl);
        Assert.Equal("Wreck", car.GO.Tag);
        // Left alone the car holds on its parking brake.
        var parked = car.TF.Position;
        p.Run.Host.RunSeconds(2);
        Assert.True(Vector3.Distance(parked, car.TF.Position) < 0.1f);
    }

    [Fact]
    public void Walking_off_with_the_keys_aborts_the_walk_to_the_car_and_the_city_sound_pauses_while_driving()
    {
        using var p = new Play();
        var env = new SceneObject("CitySound").AddComponent<EnvironmentSoundComponent>();
        env.citySoundsClip = CarSounds.EngineOff;
        var player = PlScrN.Info!;
        var g = player.GetCarControl!;
        Assert.True(p.FramesUntil(() => g.targetVeh is not null, 700, KeyCode.W) >= 0, "no car offered");
        var car = (AboutCar)g.targetVeh!;
        // Step back first, so the door is a few steps away.
        for (int i = 0; i < 40; i++) p.Frame(KeyCode.S);
        p.Frame();
        Assert.Same(car, g.targetVeh);
        p.Tap(KeyCode.E);
        Assert.Equal(VisualGetInCar.GetVehicleMode.Seat, g.Mode);
        Assert.False(Cars.IsPlayerCar(car)); // walking to it is not driving it
        for (int i = 0; i < 5; i++) p.Frame(KeyCode.A);
        Assert.Equal(VisualGetInCar.GetVehicleMode.Detect, g.Mode);
        Assert.False(player.AI!.IsActive);
        Assert.False(Cars.IsPlayerControlled);

        Assert.True(env.m_City!.IsPlaying);
        Assert.True(g.ForceSeatInVehicle(car));
        Assert.False(env.m_City.IsPlaying);
        p.Tap(KeyCode.E);
        Assert.True(env.m_City.IsPlaying);
    }
}
