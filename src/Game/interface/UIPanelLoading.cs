/*
 * Polls a running scene load each frame and writes its progress to whichever of the bar and labels
 * exist. StartLoading clears the old run, stores the operation and switches the panel on; Update
 * then does the work until ResetData, which also runs on disable, drops the operation. Two
 * countdown timers pace the dots and the funny lines independently of the progress.
 */
using System.Collections.Immutable;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The loading screen shown while the game scene loads in the background: the bar, the percentage with
/// cycling dots, and optionally a changing funny line. It runs on real time, so it moves during a pause.
/// </summary>
public sealed class UIPanelLoading : Behaviour
{
    public Text? LoadPercent;
    public Text? LoadText;
    public Slider? LoadSlider;
    public float DotsTimer = 0.5f;
    public float TextsTimer = 5f;
    public bool IsDots = true;
    public bool IsTexts = true;
    public SceneLoad? Async;

    private float percentTimer, textsTimer;
    private readonly StringBuilder str = new(7);
    private int dotsCounter;
    /// <summary>
    /// The highest progress shown in this run; it goes back to 0 only in ResetData.
    /// </summary>
    private float prevProgress;
    /// <summary>
    /// 1 while a load is tracked and -1 when idle; Update does nothing unless it is 1.
    /// </summary>
    private int active = -1;

    public SceneLoad? Operation => Async;
    public float ShownProgress => prevProgress;
    public bool IsUpdating => active == 1;

    /// <summary>The ids of the funny lines, one of which the panel shows at a time.</summary>
    public static readonly ImmutableArray<string> LineKeys =
    [
        "loading.line.0", "loading.line.1", "loading.line.2", "loading.line.3", "loading.line.4", "loading.line.5",
        "loading.line.6", "loading.line.7", "loading.line.8", "loading.line.9", "loading.line.10",
    ];

    /// <summary>Every line the panel may show, for baking their glyphs.</summary>
    public static IEnumerable<string> AllLines =>
        LineKeys.Select(k => GameText.Get(k, true)).Concat(LineKeys.Select(k => GameText.Get(k, false)));

    /// <summary>
    /// A null operation leaves the panel as it was. ResetData must come first, because it also
    /// clears Async, the line's text and the active mark set afterwards.
    /// </summary>
    public void StartLoading(SceneLoad? asyOp, bool isDots, bool isTexts)
    {
        if (asyOp is null) return;
        ResetData();
        Async = asyOp;
        IsDots = isDots;
        IsTexts = isTexts;
        if (LoadText)
        {
            LoadText!.Enabled = isTexts;
            if (isTexts) LoadText.Content = GetTextForLoadBar();
        }
        active = 1;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    public void ResetData()
    {
        Async = null;
        str.Clear();
        percentTimer = DotsTimer;
        textsTimer = TextsTimer;
        dotsCounter = 0;
        prevProgress = 0f;
        if (LoadPercent.IsAlive()) LoadPercent.Content = "";
        if (LoadText.IsAlive()) { LoadText.Content = ""; LoadText.Enabled = false; }
        if (LoadSlider.IsAlive()) LoadSlider.Value = 0f;
        active = -1;
    }

    /// <summary>
    /// Hiding the panel forgets the operation, so showing it again displays nothing new until
    /// StartLoading is called.
    /// </summary>
    protected override void OnDisable() => ResetData();

    protected override void Update()
    {
        if (active != 1) return;
        if (Async is null) { active = -1; return; }
        float p = Async.Progress;
        // The value only rises, so the bar cannot jump back. Progress of 0.5 shows as 50%, while
        // anything above 0.899 shows as 99%, where it stays until the panel is reset.
        if (p > prevProgress) prevProgress = p > 0.899f ? 0.99f : p;
        if (LoadSlider.IsAlive()) LoadSlider.Value = prevProgress;
        str.Clear();
        str.Append((int)(prevProgress * 100f)).Append('%');
        float dt = Clock.UnscaledDeltaTime;
        // The first frame after the timer runs out resets it and adds a dot; the count goes 0, 1,
        // 2, 3 and back to 0, so the longest text is "99%...".
        if (percentTimer <= 0f)
        {
            percentTimer = DotsTimer;
            if (IsDots) dotsCounter = (dotsCounter + 1) % 4;
        }
        else percentTimer -= dt;
        if (IsDots) str.Append('.', dotsCounter);
        if (LoadPercent.IsAlive()) LoadPercent.Content = str.ToString();
        if (IsTexts)
        {
            if (textsTimer <= 0f)
            {
                textsTimer = TextsTimer;
                if (LoadText.IsAlive()) LoadText.Content = GetTextForLoadBar();
            }
            else textsTimer -= dt;
        }
    }

    public static string GetTextForLoadBar()
    {
        // The upper bound is exclusive, giving 0 to 10, which matches the eleven ids in LineKeys;
        // it must change together with that list. The same line can come up twice in a row.
        int i = Application.Random.Next(0, 11);
        return GameText.Get(LineKeys[i]);
    }
}
