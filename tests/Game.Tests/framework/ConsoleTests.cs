/*
 * Logs through Log and reads the result back from the test_console2 buffer with Snapshot, which
 * gives the text and its length. Most tests run without booting the game and step one frame after
 * Create before logging. The buffer tests cover what a message adds, how old text makes way under
 * the length limit, and logging from several threads. The last one boots the game and works the
 * panel by key.
 */
using Engine;

namespace Game.Tests.Framework;

public class ConsoleTests
{
    /// <summary>
    /// Counts newline characters, so a last line without one is not counted.
    /// </summary>
    private static int Lines(string s) => s.Count(c => c == '\n');

    [Fact]
    public void A_message_adds_its_line_and_its_stack_trace_and_errors_are_counted_even_while_hidden()
    {
        using var run = new GameRun(boot: false);
        var c = test_console2.Create();
        run.Frames(1);
        var (start, _) = c.Snapshot();
        Assert.Equal("CONSOLE:\n", start);
        run.ExpectError("boom");
        Log.Warning("careful");
        Log.Write(LogLevel.Error, "boom one", "   at Somewhere()");
        Log.Exception(new InvalidOperationException("boom two"));
        var (text, length) = c.Snapshot();
        Assert.Contains("careful\n\n", text); // a warning has no stack trace: an empty line
        Assert.Contains("boom one\n   at ", text); // each message is followed by its stack trace
        Assert.Contains("\nInvalidOperationException: boom two\nSystem.InvalidOperationException: boom two", text);
        // The warning is not counted: the two errors are the written one and the exception.
        Assert.Equal(2, c.ErrorCount);
        Assert.False(c.show);
        Assert.Equal("[errors 2] length: " + length, c.LabelText());

        // With show_output off the message adds nothing. Setting show_stack then lets the trace
        // in, but still not the message.
        c.show_output = false;
        Log.Info("quiet");
        Assert.Equal(length, c.Snapshot().length);
        c.show_stack = true;
        Log.Write(LogLevel.Info, "quiet", "at Somewhere()");
        Assert.EndsWith("at Somewhere()\n", c.Snapshot().text);
        Assert.DoesNotContain("quiet", c.Snapshot().text);
    }

    [Fact]
    public void The_buffer_makes_room_from_its_start_and_a_message_over_the_limit_is_cut_to_fit()
    {
        using var run = new GameRun(boot: false);
        var c = test_console2.Create();
        run.Frames(1);
        c.show_output = false;
        c.show_stack = true;
        // Fill to 14990 characters.
        string filler = new('a', 14990 - c.Snapshot().length - 1);
        Log.Write(LogLevel.Info, "", filler);
        Assert.Equal(14990, c.Snapshot().length);
        string msg = new string('b', 19) + "!";
        Log.Write(LogLevel.Info, "", msg);
        var (text, length) = c.Snapshot();
        // The message is 20 characters and its newline makes 21, while 20 go from the front: 14990
        // - 20 + 21 = 14991.
        Assert.Equal(14990 - 20 + 21, length);
        // The first 20 characters went: the "CONSOLE:" line and 11 of the filler.
        Assert.Equal(filler.Length - 11 + 1 + msg.Length + 1, length);
        Assert.StartsWith("aaa", text);
        Assert.EndsWith("a\n" + msg + "\n", text);

        // Longer than the whole buffer, so nothing older may remain and the message itself loses
        // its surplus.
        Log.Write(LogLevel.Info, "", new string('z', 40000));
        (text, length) = c.Snapshot();
        Assert.True(length < test_console2.MaxLength, "the buffer grew to " + length);
        Assert.Matches("^z+\n$", text);
    }

    [Fact]
    public void Lines_logged_on_another_thread_for_the_world_reach_the_buffer_whole()
    {
        using var run = new GameRun(boot: false);
        var c = test_console2.Create();
        run.Frames(1);
        var world = run.World;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // The current world is set for each thread, so a worker must choose it before logging
            // or its lines would not be tied to this run.
            world.MakeCurrent();
            for (int i = 0; i < 200; i++) Log.Info($"worker {t} line {i}");
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        world.MakeCurrent();
        var text = c.Snapshot().text;
        // One line for the heading, then two for each of the 800 messages, the second being the
        // empty trace: 1601 in all.
        Assert.Equal(1 + 4 * 200 * 2, Lines(text));
        // Messages mixed into one another would leave fewer than 800 lines starting with the
        // prefix.
        Assert.Equal(4 * 200, text.Split('\n').Count(l => l.StartsWith("worker ")));
    }

    [Fact]
    public void The_back_quote_key_shows_and_hides_the_console_on_the_game_scene()
    {
        using var run = new GameRun();
        // Input is reset here and at the end, so that no key state is carried into the test or
        // left behind.
        Input.Reset();
        run.RunToGame();
        var c = test_console2.I!;
        Assert.True(c.IsAlive());
        var panel = c.SceneObject.Transform.Find("ConsolePanel")!.SceneObject;
        Assert.False(panel.ActiveSelf);
        // Down for one frame and up for the next; without the release a second Press would not be
        // a new key press.
        void Press()
        {
            Input.BeginFrame(); Input.SetKey(KeyCode.BackQuote, true); run.Frames(1);
            Input.BeginFrame(); Input.SetKey(KeyCode.BackQuote, false); run.Frames(1);
        }
        Press();
        Assert.True(c.show);
        Assert.True(panel.ActiveSelf);
        var area = panel.GetComponentsInChildren<Text>().Single(t => t.Name == "TextArea");
        Assert.StartsWith("CONSOLE:", area.Content);
        Assert.Contains("~", area.Content);
        Press();
        Assert.False(panel.ActiveSelf);
        Input.Reset();
    }
}
