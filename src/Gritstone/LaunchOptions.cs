/*
 * Turns the command-line arguments into one options object, or into a message saying why they
 * cannot be used. TryParse walks the list once, and its local Value function moves the same index
 * on when an option's value is a separate argument. Values are checked as they are read and the
 * first bad one ends the parsing; the rule that ties two options together waits until the walk is
 * over. Program reads the finished object, and the private setters keep code outside the class
 * from changing it.
 */
using System.Collections.Immutable;
using System.Globalization;
using Engine;

namespace Gritstone;

/// <summary>The executable's command line.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    /// <summary>Frames to run before saving and quitting; null runs until the player quits.</summary>
    public int? Frames { get; private set; }
    public string? DataDir { get; private set; }
    public SystemLanguage? Language { get; private set; }
    /// <summary>
    /// Null means no seed was given, which leaves 0 usable as a seed: Program replaces the random
    /// generator only when there is a value.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>Seconds a simulated rewarded video plays; 0 answers at once.</summary>
    public float? AdSeconds { get; private set; }

    /// <summary>A PNG written after the last frame of --frames, then the game quits.</summary>
    public string? Screenshot { get; private set; }
    /// <summary>
    /// The size starts at 1280x720 and --size replaces width and height together.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool VSync { get; private set; }
    /// <summary>A demonstration scene to run instead of the game (see <see cref="Demos"/>).</summary>
    public string? Demo { get; private set; }
    /// <summary>
    /// A name added here passes the parser, but Program's Install compares with "walkers" and
    /// starts the normal game for anything else, and Usage spells the names out by hand.
    /// </summary>
    public static readonly ImmutableArray<string> Demos = ["walkers"];
    /// <summary>Starts the game scene with a camera that flies over the city.</summary>
    public bool FreeCamera { get; private set; }
    /// <summary>--help or -h: print <see cref="Usage"/> and exit successfully.</summary>
    public bool Help { get; private set; }

    public const string Usage =
        "usage: Gritstone [--help] [--headless] [--frames N] [--data-dir DIR] [--lang ru|en] [--seed N] [--screenshot PATH.png] [--size WxH] [--vsync] [--ad-seconds S] [--free-camera] [--demo walkers]";

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        // Both out values are set before any return. After a failure the object holds what was
        // parsed before the bad argument.
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=', so "--size=800x600" becomes "--size" and "800x600", and a
            // later '=' stays in the value. With eq > 2 the name has at least one letter: "--=x"
            // stays whole and ends as an unknown option.
            if (arg.StartsWith("--") && eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }

            string? Value()
            {
                // An empty inline value counts as given: "--lang=" yields "" and does not reach
                // for the next argument.
                if (inline is not null) return inline;
                // An argument starting with "--" is the next option, so "--seed --vsync" yields
                // null, while "-5" has one dash and is taken. Advancing the captured i makes the
                // loop skip the value.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--")) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help":
                case "-h":
                    // Returns at once, so later arguments are not looked at; a bad argument before
                    // it has already failed.
                    options.Help = true;
                    return true;
                case "--headless":
                    // A switch does not call Value, so in "--headless 5" the 5 is read as the next
                    // argument and refused as unknown.
                    if (inline is not null) { error = "--headless takes no value"; return false; }
                    options.Headless = true;
                    break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None takes digits only: "+5", "-5", a null value and a number
                    // too large for int all fail to parse, and 0 is stopped by n < 1.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = $"--frames needs a whole number of frames of at least 1, got '{v}'"; return false; }
                    options.Frames = n;
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a folder"; return false; }
                    // A relative folder is resolved here against the current directory. Whether it
                    // exists is not checked.
                    try { options.DataDir = Path.GetFullPath(v); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    { error = $"--data-dir '{v}' is not a usable path"; return false; }
                    break;
                }
                case "--lang":
                {
                    var v = Value();
                    // The lower-case copy serves the test only: "RU" passes, and TryParseLanguage
                    // gets the text as typed.
                    if (v?.ToLowerInvariant() is not ("ru" or "en") || !Application.TryParseLanguage(v, out var lang))
                    { error = $"--lang must be ru or en, got '{v}'"; return false; }
                    options.Language = lang;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                    { error = $"--seed needs a whole number, got '{v}'"; return false; }
                    options.Seed = s;
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    // The ending may be in any letter case. Without --frames, Program gives a
                    // window run with a screenshot 120 frames.
                    if (string.IsNullOrWhiteSpace(v) || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    { error = $"--screenshot needs a .png path, got '{v}'"; return false; }
                    try { options.Screenshot = Path.GetFullPath(v); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    { error = $"--screenshot '{v}' is not a usable path"; return false; }
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    var parts = v?.ToLowerInvariant().Split('x');
                    // Lower-casing lets "1280X720" split too. A missing value leaves parts null
                    // and "800x600x2" gives three parts; the pattern refuses both before an index
                    // is used.
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 320 || h < 240 || w > 16384 || h > 16384)
                    { error = $"--size needs WIDTHxHEIGHT of at least 320x240, got '{v}'"; return false; }
                    options.Width = w; options.Height = h;
                    break;
                }
                case "--free-camera":
                    if (inline is not null) { error = "--free-camera takes no value"; return false; }
                    options.FreeCamera = true;
                    break;
                case "--vsync":
                    if (inline is not null) { error = "--vsync takes no value"; return false; }
                    options.VSync = true;
                    break;
                case "--ad-seconds":
                {
                    var v = Value();
                    // The style allows no sign, so "-1" already fails to parse and needs no lower
                    // bound. "NaN" and "Infinity" parse whatever the style, which is why IsFinite
                    // is asked.
                    if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || f > 600f)
                    { error = $"--ad-seconds needs seconds from 0 to 600, got '{v}'"; return false; }
                    options.AdSeconds = f;
                    break;
                }
                case "--demo":
                {
                    var v = Value();
                    // The match is exact, letter case included.
                    if (v is null || !Demos.Contains(v)) { error = $"--demo needs one of {string.Join(", ", Demos)}, got '{v}'"; return false; }
                    options.Demo = v;
                    break;
                }
                default:
                    // Value was not called, so i still points at the argument and the message
                    // shows it as typed, with any "=value" part.
                    error = $"unknown option '{args[i]}'";
                    return false;
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (options.Headless && options.Screenshot is not null)
        {
            error = "--screenshot needs the window: it cannot be combined with --headless";
            return false;
        }
        return true;
    }
}
