/*
 * Feeds argument arrays to LaunchOptions.TryParse and checks the parsed values, or the error text
 * when it returns false. No process or window is started, so these tests cover parsing alone.
 */
using Engine;
using Gritstone;

namespace Game.Tests.Launch;

public class LaunchOptionsTests
{
    [Fact]
    public void All_options_parse()
    {
        // Values come both as a separate argument and joined by '=', here with a negative number.
        // The error is passed as the assertion's message, so a refusal shows its reason.
        Assert.True(LaunchOptions.TryParse(["--headless", "--frames", "120", "--data-dir", "/tmp/gs", "--lang", "ru", "--seed=-7", "--ad-seconds", "2.5"], out var o, out var error), error);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/gs", o.DataDir);
        Assert.Equal(SystemLanguage.Russian, o.Language);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(2.5f, o.AdSeconds);
    }

    [Fact]
    public void Window_options_parse()
    {
        Assert.True(LaunchOptions.TryParse(["--frames", "5", "--screenshot", "/tmp/x.png", "--size", "800x600", "--vsync", "--free-camera"], out var o, out var error), error);
        Assert.True(o.FreeCamera);
        Assert.Equal("/tmp/x.png", o.Screenshot);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.VSync);
    }

    [Fact]
    public void Demo_option_names_a_known_scene()
    {
        Assert.True(LaunchOptions.TryParse(["--demo", "walkers"], out var o, out var error), error);
        Assert.Equal("walkers", o.Demo);
        // An unknown scene must be refused with a message that offers a known one; a missing name
        // is refused as well.
        Assert.False(LaunchOptions.TryParse(["--demo", "../etc"], out _, out error));
        Assert.Contains("walkers", error);
        Assert.False(LaunchOptions.TryParse(["--demo"], out _, out _));
    }

    [Fact]
    public void No_options_mean_a_window_running_until_quit()
    {
        // Null stands for an option not given, which keeps it distinct from a given value such as
        // seed 0.
        Assert.True(LaunchOptions.TryParse([], out var o, out _));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.DataDir);
        Assert.Null(o.Language);
        Assert.Null(o.Seed);
    }

    /// <summary>
    /// The first string is the text expected in the error; the rest become the arguments. Headless
    /// with a screenshot appears in both orders, so the clash must be found wherever the two stand.
    /// In "--frames --headless" the second option must not be taken as the frame count.
    /// </summary>
    [Theory]
    [InlineData("unknown", "--fast")]
    [InlineData("--frames", "--frames")]
    [InlineData("--ad-seconds", "--ad-seconds", "-1")]
    [InlineData("--frames", "--frames", "ten")]
    [InlineData("--frames", "--frames", "-1")]
    [InlineData("--frames", "--frames", "0")]
    [InlineData("--headless", "--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--screenshot", "x.png", "--frames", "5", "--headless")]
    [InlineData("--frames", "--frames", "--headless")]
    [InlineData("--lang", "--lang", "de")]
    [InlineData("--seed", "--seed", "1.5")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--headless", "--headless=yes")]
    [InlineData("--free-camera", "--free-camera=1")]
    [InlineData("unknown option", "stray")]
    [InlineData("--screenshot", "--screenshot", "shot.bmp")]
    [InlineData("--size", "--size", "100x100")]
    [InlineData("--size", "--size", "1280")]
    public void Bad_options_are_refused_with_a_message(string expectedInMessage, params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        // Only the first word is looked for: "unknown option" checks for "unknown".
        Assert.Contains(expectedInMessage.Split(' ')[0], error);
    }

    /// <summary>
    /// Help must parse successfully, alone or after other options.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "5", "-h")]
    public void Help_is_asked_for_and_the_usage_names_it(params string[] args)
    {
        Assert.True(LaunchOptions.TryParse(args, out var o, out var error), error);
        Assert.True(o.Help);
        Assert.Contains("--help", LaunchOptions.Usage);
    }
}
