using System.Runtime.CompilerServices;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Scenes;

/// <summary>A city restarted from the map's settings tab lets the old city go: a player restarts it for new offers, and each city held would cost tens of MB.</summary>
// The heap is read for the whole process: tests running beside this one would move it.
[Collection(MeasuredAlone.Name)]
public class CityRestartMemoryTests
{
    private static void Frame(GameRun run, Action? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke();
        run.Frames(1);
    }

    private static void Tap(GameRun run, Transform t)
    {
        Canvas.LayoutAll();
        var at = ((RectTransform)t).WorldRect.Center;
        Frame(run, () => Input.SetFinger(0, at));
        Frame(run, () => Input.ReleaseFinger(0));
        Frame(run);
    }

    // A walker killed by the player, then M, the settings tab, its restart button; then the new city is played a few seconds.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference scene, WeakReference player) RestartFromMap(GameRun run)
    {
        var walker = WMetaCtrlN.I!.ActivePeople.OfType<NpcCtrlN>().First(n => n.IsAlive() && n.SceneObject.ActiveInHierarchy).GetComponent<HealScr>()!;
        walker.TakeDamage(10000, true, PlCtrl.I!.SceneObject);
        Assert.Same(walker.SceneObject, walker.infoDeath.Victim);
        run.Frames(2);
        var old = GameController.Instance!;
        var held = (new WeakReference(run.World.Scenes.Active), new WeakReference(PlCtrl.I!.SceneObject));
        Frame(run, () => Input.SetKey(KeyCode.M, true));
        Frame(run, () => Input.SetKey(KeyCode.M, false));
        Frame(run);
        var tabs = (TabButtonsControl)UIGamePanel.I!.InfoGame!;
        Tap(run, tabs.TabButtons[1].Transform);
        Tap(run, tabs.TabButtons[1].Panel!.Transform.Children.Single(c => c.SceneObject.Name == GameText.Get("settings.reload")));
        run.Until("the city is built again", () => GameController.Instance.IsAlive() && !ReferenceEquals(GameController.Instance, old) && PlCtrl.I.IsAlive(), 30);
        run.Host.Jump(3);
        return held;
    }

    private static double HeapMb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true) / 1048576.0;
    }

    // The city's lights cycle with their own lamps; lights of an unloaded city held by the stepper kept that city alive.
    private static void AssertOwnLights(GameRun run, string when)
    {
        var lights = SceneObject.FindObjectsOfType<TSTlightCtrl>().Single().Lights;
        Assert.True(lights.Length > 0, when + ": the city's lights are not stepped");
        Assert.All(lights, l => Assert.True(l.View.Data?.Renderer is { IsDestroyed: false } r && r.SceneObject.Scene == run.World.Scenes.Active, when + ": a light of another city is stepped"));
    }

    [Fact]
    public void Restarting_the_city_from_the_map_lets_the_old_city_go_and_lights_only_the_new_one()
    {
        using var run = GameRun.ToGameAtHudSize();
        run.Host.Jump(3);
        AssertOwnLights(run, "first city");
        var olds = new List<(WeakReference scene, WeakReference player)>();
        var heaps = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            olds.Add(RestartFromMap(run));
            heaps.Add(HeapMb());
            AssertOwnLights(run, "restart " + (i + 1));
            Assert.All(olds, o => Assert.False(o.scene.IsAlive || o.player.IsAlive, $"after restart {i + 1} an old city is still held"));
        }
        Assert.True(heaps[^1] - heaps[0] < 3, "the heap grew over restarts: " + string.Join(", ", heaps.Select(h => h.ToString("0.0"))));
    }
}
