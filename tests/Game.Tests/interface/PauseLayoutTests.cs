/*
 * Opens the pause screen with Escape in a full game run and compares the world rectangles of its
 * visible buttons with each other and with the card.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Interface;

public class PauseLayoutTests
{
    // The pause screen's buttons stand one under another at the same spacing, inside the card, in the city and in the
    // tutorial level (which adds Restart and Skip under Continue and Menu).
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 4)]
    public void The_pause_screens_buttons_are_evenly_spaced_inside_its_card(bool tutorial, int count)
    {
        using var run = new GameRun(boot: false, freshDevices: true, tutorial: tutorial);
        Screen.Width = 1280;
        Screen.Height = 720;
        GameEntry.Install(run.World);
        run.RunToGame();
        run.TapKey(KeyCode.Escape);
        Assert.True(GameController.Paused);

        var card = SceneObject.FindObjectsOfType<IPanelElementUI>().Single(e => e.SceneObject.Name == "PauseMenu" && e.SceneObject.ActiveInHierarchy);
        // The layout has to run before the world rectangles are read.
        Canvas.LayoutAll();
        var box = card.SceneObject.RectTransform!.WorldRect;
        var buttons = card.SceneObject.GetComponentsInChildren<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy)
            .Select(b => b.SceneObject.RectTransform!.WorldRect)
            .OrderBy(r => r.Center.Y).ToList();
        Assert.Equal(count, buttons.Count);
        // Neighbours in height order are paired, so four buttons give three gaps, each compared
        // with the first to one decimal place, and two buttons give one gap.
        var gaps = buttons.Zip(buttons.Skip(1), (a, b) => Math.Abs(b.Center.Y - a.Center.Y)).ToList();
        Assert.All(gaps, g => Assert.Equal(gaps[0], g, 1));
        foreach (var r in buttons)
        {
            Assert.True(r.XMin >= box.XMin && r.XMax <= box.XMax, $"a button {r} leaves the card {box} sideways");
            // Min and Max make the check independent of which of YMin and YMax is larger; at least
            // 20 units must remain at both the top and the bottom.
            Assert.True(Math.Min(r.YMin, r.YMax) - Math.Min(box.YMin, box.YMax) >= 20f && Math.Max(box.YMin, box.YMax) - Math.Max(r.YMin, r.YMax) >= 20f,
                $"a button {r} touches the card's edge {box}");
        }
    }
}
