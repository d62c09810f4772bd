using System.Numerics;
using Engine;
using Engine.Desktop;

// Screenshots of the game's screens for review: runs the game in a window and presses keys on given frames.
// usage: Gritstone.Shots OUT.png FRAMES [--lang ru|en] [--key FRAME:KEY]... [--sample TEXT]
if (args.Length < 2 || !int.TryParse(args[1], out int frames))
{
    Console.Error.WriteLine("usage: Gritstone.Shots OUT.png FRAMES [--lang ru|en] [--key FRAME:KEY]... [--sample TEXT]");
    return 2;
}
var presses = new List<(int frame, KeyCode key)>();
string? sample = null;
for (int i = 2; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--lang" when Application.TryParseLanguage(args[i + 1], out var l): Application.LanguageOverride = l; break;
        case "--key":
            var parts = args[i + 1].Split(':');
            presses.Add((int.Parse(parts[0]), Enum.Parse<KeyCode>(parts[1])));
            break;
        case "--sample": sample = args[i + 1]; break;
    }
}
Log.ToConsole = true;
var dir = Path.Combine(Path.GetTempPath(), "gritstone-shots-" + Guid.NewGuid().ToString("N"));
Application.DataPath = dir;
using var world = new World();
world.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
Game.GameEntry.Install(world);
if (sample is not null)
{
    // A sample line on its own canvas, to look at a script the current screen does not show.
    var c = Canvas.Create("Sample", new Vector2(1280, 720), sortingOrder: 100);
    EngineObject.DontDestroyOnLoad(c.SceneObject);
    var o = SceneObject.CreateRect("Line");
    o.Transform.SetParent(c.Transform, false);
    o.RectTransform!.Place(new(0.5f, 1f), new(0.5f, 1f), new(0, -12), new(1200, 50));
    var t = o.AddComponent<Text>();
    t.Content = sample; t.FontSize = 32; t.Outline = true; t.Color = new Color(1f, 0.9f, 0.3f);
}
int code = DesktopHost.Run(world, new DesktopOptions
{
    Frames = frames, ScreenshotPath = args[0], Sound = false,
    AfterInput = f => { foreach (var (at, key) in presses) Input.SetKey(key, f == at); },
});
try { Directory.Delete(dir, true); } catch (IOException) { }
return code;
