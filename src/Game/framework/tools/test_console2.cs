using System.Numerics;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The on-screen log console: it collects every log line of its world (from any thread) into a bounded text
/// and shows it when the back-quote key is pressed. It lives across scene loads from its creation on.
/// </summary>
public sealed class test_console2 : Behaviour
{
    public static test_console2? I { get => WorldSingleton<test_console2>.Value; set => WorldSingleton<test_console2>.Value = value; }

    public bool show_output = true;
    public bool show_stack;
    public int error_count;
    public readonly StringBuilder strb = new();
    public Rect pos_rect = new(50, 125, 400, 400);
    public Rect view_rect = new(0, 0, 400, 60000);
    public Vector2 scroll_pos;
    public bool show;

    /// <summary>The buffer stays below this many characters.</summary>
    public const int MaxLength = 15000;
    public const int FontSize = 14;
    public const int SortingOrder = 29000;
    public const float LineHeight = FontSize * 1.15f;

    private readonly object gate = new();
    private SceneObject? panel;
    private Text? label, area;
    private Log.Listener? hook;
    private World? hooked;

    /// <summary>Makes the console on its own canvas, kept across scene loads.</summary>
    public static test_console2 Create()
    {
        var canvas = Canvas.Create("DebugConsole", ScreensBuilder.Reference, 0.5f, SortingOrder);
        DontDestroyOnLoad(canvas.SceneObject);
        var c = canvas.SceneObject.AddComponent<test_console2>();
        c.Build(canvas.RectTransform);
        return c;
    }

    protected override void Awake()
    {
        I = this;
        DontDestroyOnLoad(Transform.Root.SceneObject);
        lock (gate) strb.Append("CONSOLE:").Append('\n');
    }

    // The world's own log notification: it hears the lines logged on any thread working for this world, and it
    // goes with the world, so a console never outlives it.
    protected override void OnEnable()
    {
        hook ??= HandleLog;
        hooked = World.Current;
        if (hooked is not null) hooked.Logged += hook;
    }

    protected override void OnDisable()
    {
        if (hooked is not null && hook is not null) hooked.Logged -= hook;
        hooked = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.BackQuote))
        {
            show = !show;
            Log.Info("~");
        }
        if (show && Input.MouseScrollDelta != 0f)
            scroll_pos.Y = Math.Clamp(scroll_pos.Y - Input.MouseScrollDelta * LineHeight * 3f, 0f, view_rect.Height);
    }

    protected override void LateUpdate() => Draw();

    /// <summary>The engine's log hook; it may run on any thread that logs.</summary>
    public void HandleLog(LogLevel level, string message, string? stackTrace)
    {
        lock (gate)
        {
            if (level == LogLevel.Error) error_count++;
            if (show_output)
            {
                AppendLine(message);
                AppendLine(stackTrace ?? "");
            }
            else if (show_stack) AppendLine(stackTrace ?? "");
        }
    }

    /// <summary>
    /// Makes room for a text and appends it as a line: when the buffer and the text reach the limit, as many
    /// characters as the text has leave the buffer's start. A text longer than the limit is cut, so the buffer
    /// never outgrows it.
    /// </summary>
    private void AppendLine(string text)
    {
        if (text.Length > MaxLength - 2) text = text[..(MaxLength - 2)];
        if (strb.Length + text.Length >= MaxLength) strb.Remove(0, Math.Min(text.Length, strb.Length));
        strb.Append(text).Append('\n');
    }

    /// <summary>The buffer's text and length, read under the console's lock.</summary>
    public (string text, int length) Snapshot()
    {
        lock (gate) return (strb.ToString(), strb.Length);
    }

    public int ErrorCount
    {
        get { lock (gate) return error_count; }
    }

    public string LabelText()
    {
        lock (gate) return "[errors " + error_count + "] length: " + strb.Length;
    }

    private void Build(RectTransform root)
    {
        panel = UiBuild.Stretch("ConsolePanel", root).SceneObject;
        var l = UiBuild.Rect("Label", panel.Transform, new(0, 1), new(0, 1), new(pos_rect.X, -(pos_rect.Y - 20)), new(200, 50));
        label = l.SceneObject.AddComponent<Text>();
        label.FontSize = FontSize;
        label.Alignment = TextAnchor.UpperLeft;
        label.Outline = true;
        var view = UiBuild.Image("ScrollView", panel.Transform, new(0, 1), new(0, 1), new(pos_rect.X, -pos_rect.Y), new(pos_rect.Width, pos_rect.Height), new Color(0, 0, 0, 0.7f));
        view.RaycastTarget = false;
        var a = UiBuild.Rect("TextArea", view.Transform, new(0, 1), new(0, 1), new(4, -4), new(view_rect.Width - 50, pos_rect.Height - 8));
        area = a.SceneObject.AddComponent<Text>();
        area.FontSize = FontSize;
        area.Alignment = TextAnchor.UpperLeft;
        area.Color = new Color(0.85f, 0.95f, 0.85f);
        panel.SetActive(false);
    }

    /// <summary>Shows the lines that fit the view from the scroll position on.</summary>
    private void Draw()
    {
        if (!panel.IsAlive()) return;
        if (panel.ActiveSelf != show) panel.SetActive(show);
        if (!show) return;
        if (label.IsAlive()) label.Content = LabelText();
        if (!area.IsAlive()) return;
        var (text, _) = Snapshot();
        var lines = text.Split('\n');
        int first = Math.Clamp((int)(scroll_pos.Y / LineHeight), 0, Math.Max(0, lines.Length - 1));
        int count = Math.Max(1, (int)((pos_rect.Height - 8) / LineHeight));
        area.Content = string.Join('\n', lines.Skip(first).Take(count));
    }
}
