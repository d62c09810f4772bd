using Engine;
using Engine.Desktop;
using Game.Tests.Framework;

namespace Game.Tests.Interface;

/// <summary>The window's keyboard as the host reads it once a frame: the keys down now, and the presses queued since the last frame.</summary>
public class KeyboardFeedTests : IDisposable
{
    private sealed class FakeKeyboard : IKeyboardDevice
    {
        public readonly HashSet<KeyCode> Down = [];
        public readonly Queue<KeyCode> Queued = new();
        public bool IsDown(KeyCode key) => Down.Contains(key);
        public KeyCode NextPressed() => Queued.TryDequeue(out var k) ? k : KeyCode.None;
    }

    private static readonly KeyCode[] Codes = [KeyCode.Escape, KeyCode.W, KeyCode.E];
    private readonly FakeKeyboard keys = new();

    public KeyboardFeedTests() => Input.Reset();
    public void Dispose() => Input.Reset();

    /// <summary>One frame of the host's reading: <paramref name="step"/> is "d" (down at the poll), "q" (a press queued), both, or "-".</summary>
    private void Read(string step)
    {
        Input.BeginFrame();
        if (step.Contains('d')) keys.Down.Add(KeyCode.E); else keys.Down.Remove(KeyCode.E);
        if (step.Contains('q')) keys.Queued.Enqueue(KeyCode.E);
        KeyboardFeed.Read(keys, Codes);
    }

    // Each frame: what the device showed, then GetKeyDown, GetKey, GetKeyUp as letters (D, H, U) or '.'.
    [Theory]
    [InlineData("q - -", "DH. ..U ...")]          // pressed and let go within one frame: down once, held that frame, up the next
    [InlineData("dq d d -", "DH. .H. .H. ..U")]   // an ordinary press: down once, held, up once
    [InlineData("dq dq d", "DH. DH. .H.")]        // let go and pressed again within a frame: a second key-down
    [InlineData("d d -", "DH. .H. ..U")]          // a key down with nothing queued (a scripted feeder) still has its edges
    [InlineData("q q -", "DH. DH. ..U")]          // two taps in two frames: two key-downs
    public void A_queued_press_counts_once_even_when_the_key_is_up_again_by_the_frame(string device, string expected)
    {
        var seen = new List<string>();
        foreach (var step in device.Split(' '))
        {
            Read(step);
            seen.Add($"{(Input.GetKeyDown(KeyCode.E) ? 'D' : '.')}{(Input.GetKey(KeyCode.E) ? 'H' : '.')}{(Input.GetKeyUp(KeyCode.E) ? 'U' : '.')}");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void On_the_game_scene_an_escape_tap_shorter_than_a_frame_opens_the_pause_menu_and_another_closes_it()
    {
        using var play = new ScenePlay();
        void Frame() => play.Frame(() => KeyboardFeed.Read(keys, Codes));
        Frame();
        Assert.True(UIPausePanel.I!.GetActiveElement() < 0);
        keys.Queued.Enqueue(KeyCode.Escape);
        Frame();
        Assert.Equal(0, UIPausePanel.I.GetActiveElement());
        Frame();
        Frame();
        Assert.Equal(0, UIPausePanel.I.GetActiveElement());
        keys.Queued.Enqueue(KeyCode.Escape);
        Frame();
        Assert.True(UIPausePanel.I.GetActiveElement() < 0);
    }
}
