/*
 * Turns a command line into timed input events, plays the game in a desktop window for a set
 * number of frames, and has the host write the pictures. Script options go to local functions that
 * fill held, moves, buttons, shots or sample and return an error text or null; other words go to
 * the game's option parser. Services are set on the world before the game is installed in it.
 * During the run the host is given two callbacks that take a frame number and supply the input.
 * Usage errors exit with 2, a played run with the host's code.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Gritstone;

// Scripts a short play in the game's window, as a player would, and writes PNGs of it.
// Frames are counted from 0; pixels are window pixels from the top left.
const string Usage = """
usage: Gritstone.Shots OUT.png FRAMES [script...] [game options...]
  OUT.png FRAMES           run FRAMES frames, then write OUT.png of the last one
script:
  --key F:KEY              press KEY during frame F (one frame)
  --hold F-G:KEY           hold KEY from frame F to frame G
  --move F:X,Y             the mouse stands at X,Y from frame F on
  --click F:X,Y            the left button goes down at X,Y in frame F and up in frame F+1
  --drag F-G:X,Y:X2,Y2[:left|right]
                           a button (left by default) held from frame F to G while the mouse moves from X,Y to X2,Y2
  --shot F:PATH.png        also write PATH.png after frame F
  --sample TEXT            a line of text on top of the screen (to look at a script)
  --story                  a fresh save starts story mission 1, as the game does (without it no story mission starts)
game options: --lang ru|en --seed N --size WxH --ad-seconds S --free-camera --demo walkers --vsync
KEY is a key name (W, LeftShift, Escape, Space, Alpha1...), in any case.
""";

int Fail(string message)
{
    Console.Error.WriteLine("Gritstone.Shots: " + message);
    Console.Error.WriteLine(Usage);
    return 2;
}

if (args.Length > 0 && args[0] is "--help" or "-h") { Console.WriteLine(Usage); return 0; }
if (args.Length < 2) return Fail("OUT.png and FRAMES are needed");
string outPath = args[0];
if (!outPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"the output must be a .png path, got '{outPath}'");
// NumberStyles.None takes digits only, so "+5", "-1" and " 5" fail to parse, and 0 fails the range
// check.
if (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
    return Fail($"FRAMES must be a whole number of at least 1, got '{args[1]}'");

// Frame ranges in these lists include both ends, and a click is stored as a button span whose two
// ends are the same frame.
var held = new List<(int from, int to, KeyCode key)>();
var moves = new List<(int at, Vector2 p)>();
var buttons = new List<(int from, int to, Vector2 a, Vector2 b, bool right)>();
var shots = new Dictionary<int, string>();
string? sample = null;
bool story = false;
var gameArgs = new List<string>();

for (int i = 2; i < args.Length; i++)
{
    string opt = args[i];
    if (opt == "--story") { story = true; continue; }
    bool script = opt is "--key" or "--hold" or "--move" or "--click" or "--drag" or "--shot" or "--sample";
    if (!script)
    {
        if (opt is "--headless" or "--frames" or "--screenshot" or "--data-dir")
            return Fail($"{opt} is the tool's own business: it always runs a window with FRAMES and OUT.png");
        // Values of game options pass through here as well: in "--seed 5" neither word is a script
        // option, so both are kept in order.
        gameArgs.Add(opt);
        continue;
    }
    if (i + 1 >= args.Length) return Fail($"{opt} needs a value");
    string v = args[++i];
    string? error = opt switch
    {
        "--key" => Key(v, single: true),
        "--hold" => Key(v, single: false),
        "--move" => Move(v),
        "--click" => Click(v),
        "--drag" => Drag(v),
        "--shot" => Shot(v),
        _ => SetSample(v),
    };
    if (error is not null) return Fail($"{opt} {v}: {error}");
}

if (!LaunchOptions.TryParse(gameArgs, out var options, out var gameError)) return Fail(gameError);
if (options.Help) { Console.WriteLine(Usage); return 0; }

Log.ToConsole = true;
Product.Apply();
var dir = Path.Combine(Path.GetTempPath(), "gritstone-shots-" + Guid.NewGuid().ToString("N"));
Application.DataPath = dir;
if (options.Language is { } language) Application.LanguageOverride = language;
if (options.Seed is { } seed) Application.Random = new Random(seed);
Game.FreeCamera.Requested = options.FreeCamera;
using var world = new World();
// GRITSTONE_SHOTS_STORE=DIR keeps the save in DIR from one scripted run to the next (a restart).
var keptStore = Environment.GetEnvironmentVariable("GRITSTONE_SHOTS_STORE");
world.Services.Set<IPreferenceStore>(string.IsNullOrEmpty(keptStore) ? new MemoryPreferenceStore() : new SqlitePreferenceStore(keptStore));
// Screenshots are of free roam unless the script asks for the story.
if (!story) world.Services.Set(new Game.FreeRoam());
var adSettings = new Game.DesktopAdSettings();
if (options.AdSeconds is { } adSeconds) adSettings.VideoSeconds = adSeconds;
// Must follow the override above: --ad-seconds 0 makes this true.
adSettings.AnswerAtOnce = adSettings.VideoSeconds <= 0f;
world.Services.Set<Game.IAdHost>(new Game.DesktopAdHost(adSettings));
// GRITSTONE_SHOTS_OFFLINE=1 plays the run with the network gone.
Game.PublisherServices.InstallDesktop(world, adSettings, offline: Environment.GetEnvironmentVariable("GRITSTONE_SHOTS_OFFLINE") == "1");
if (options.Demo == "walkers") Game.WalkersDemo.Install(world);
else Game.GameEntry.Install(world);
if (sample is not null)
{
    var c = Canvas.Create("Sample", new Vector2(1280, 720), sortingOrder: 100);
    EngineObject.DontDestroyOnLoad(c.SceneObject);
    var o = SceneObject.CreateRect("Line");
    o.Transform.SetParent(c.Transform, false);
    o.RectTransform!.Place(new(0.5f, 1f), new(0.5f, 1f), new(0, -12), new(1200, 50));
    var t = o.AddComponent<Text>();
    t.Content = sample; t.FontSize = 32; t.Outline = true; t.Color = new Color(1f, 0.9f, 0.3f);
}

bool scriptedMouse = moves.Count > 0 || buttons.Count > 0;
// PointerAt lets the last matching move win, so moves given in any order on the command line must
// be in frame order here.
moves.Sort((a, b) => a.at.CompareTo(b.at));
// Keeps the last position between frames; a 1280x720 window starts it at 640,360.
Vector2 mouseAt = new(options.Width / 2f, options.Height / 2f);
int code = DesktopHost.Run(world, new DesktopOptions
{
    Frames = frames, ScreenshotPath = outPath, Sound = false, Width = options.Width, Height = options.Height, VSync = options.VSync,
    Shots = shots, Title = Product.Name,
    AfterInput = f => { foreach (var (from, to, key) in held) if (f >= from && f <= to) Input.SetKey(key, true); },
    Pointer = scriptedMouse ? PointerAt : null,
});
// A directory that was never made also raises an IOException, so neither that nor a file still in
// use changes the exit code.
try { Directory.Delete(dir, true); } catch (IOException) { }
return code;

// Moves are applied first and buttons over them, so a button span decides the position while it
// lasts. With a move at frame 5 and a click at 10, frames 10 and 11 use the click's point and
// frame 12 returns to the move's; with no moves the mouse stays where the click left it.
ScriptedPointer? PointerAt(int f)
{
    foreach (var (at, p) in moves) if (at <= f) mouseAt = p;
    bool left = false, right = false;
    foreach (var (from, to, a, b, isRight) in buttons)
    {
        // Frame to + 1 is still handled, to keep the mouse on the end point in the frame where the
        // button is up.
        if (f < from || f > to + 1) continue;
        // A drag over 10-14 is at 2/4 = 0.5 of its way in frame 12, and the clamp holds it at 1 in
        // frame 15. A one-frame span has no length to divide by and goes straight to b.
        float k = to > from ? Math.Clamp((f - from) / (float)(to - from), 0f, 1f) : 1f;
        mouseAt = Vector2.Lerp(a, b, k);
        if (f > to) continue; // released where it ended
        if (isRight) right = true; else left = true;
    }
    return new ScriptedPointer(mouseAt, left, right);
}

// "5" gives 5 and 5, "5-9" gives 5 and 9; "9-5" fails on order and "-5" on its empty first half.
// Callers that want one frame compare from with to, so "5-5" passes there.
static bool Frames(string text, out int from, out int to)
{
    from = to = 0;
    var parts = text.Split('-');
    if (parts.Length > 2) return false;
    if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from)) return false;
    to = from;
    return parts.Length == 1 || (int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to) && to >= from);
}

static bool Pixel(string text, out Vector2 p)
{
    p = default;
    var xy = text.Split(',');
    if (xy.Length != 2) return false;
    if (!float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
        || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return false;
    p = new Vector2(x, y);
    // float.TryParse also accepts NaN and Infinity, which would spoil the interpolation in
    // PointerAt.
    return float.IsFinite(x) && float.IsFinite(y);
}

string? Key(string v, bool single)
{
    int colon = v.IndexOf(':');
    if (colon < 0) return "expected FRAME:KEY";
    if (!Frames(v[..colon], out int from, out int to) || (single && from != to)) return single ? "the frame is not a whole number" : "expected FROM-TO frames";
    string name = v[(colon + 1)..].Trim();
    if (name.Length == 0) return "the key has no name";
    // Enum.TryParse would read a bare digit as a numeric value, so "1" becomes "Alpha1" first.
    if (name.Length == 1 && char.IsDigit(name[0])) name = "Alpha" + name;
    // The last test refuses longer numbers such as "97", which Enum.TryParse would turn into the
    // key with that value; IsDefined refuses values that no key has.
    if (!Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) || key == KeyCode.None || !Enum.IsDefined(key) || int.TryParse(name, out _))
        return $"no key is named '{name}'";
    held.Add((from, to, key));
    return null;
}

string? Move(string v)
{
    var parts = v.Split(':');
    if (parts.Length != 2 || !Frames(parts[0], out int at, out int to) || at != to || !Pixel(parts[1], out var p)) return "expected FRAME:X,Y";
    moves.Add((at, p));
    return null;
}

string? Click(string v)
{
    var parts = v.Split(':');
    if (parts.Length != 2 || !Frames(parts[0], out int at, out int to) || at != to || !Pixel(parts[1], out var p)) return "expected FRAME:X,Y";
    buttons.Add((at, at, p, p, false));
    return null;
}

string? Drag(string v)
{
    var parts = v.Split(':');
    if (parts.Length is not (3 or 4) || !Frames(parts[0], out int from, out int to) || !Pixel(parts[1], out var a) || !Pixel(parts[2], out var b))
        return "expected FROM-TO:X,Y:X2,Y2[:left|right]";
    bool right = false;
    if (parts.Length == 4)
    {
        if (parts[3].Equals("right", StringComparison.OrdinalIgnoreCase)) right = true;
        else if (!parts[3].Equals("left", StringComparison.OrdinalIgnoreCase)) return $"the button is left or right, got '{parts[3]}'";
    }
    buttons.Add((from, to, a, b, right));
    return null;
}

string? Shot(string v)
{
    // Only the first colon splits, so the path may hold others, as in 5:C:/out/a.png.
    int colon = v.IndexOf(':');
    if (colon < 0 || !Frames(v[..colon], out int at, out int to) || at != to) return "expected FRAME:PATH.png";
    string path = v[(colon + 1)..];
    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "the path must end in .png";
    // A second shot for the same frame replaces the first.
    shots[at] = path;
    return null;
}

string? SetSample(string v)
{
    sample = v;
    return null;
}
