/*
 * Turns a scene load's progress into plain fields for drawing: a bar value, a percent text with
 * optional dots, and an optional hint. StartLoading stores the load, resets both timers and
 * activates the panel; from then on Update advances the timers and Refresh rebuilds the bar and
 * text. Until a load has been given, Update does nothing.
 */
using Engine;

namespace Game;

/// <summary>
/// The loading panel's logic: the bar follows a scene load in real time, with a percent text,
/// optional changing dots and an optional hint line. The canvas draws these fields.
/// </summary>
public sealed class UIPanelLoading : Behaviour
{
    public float dotsPeriod = 0.5f;
    public float textsPeriod = 5f;
    public string[] HintTexts = [];

    public float BarValue;
    public string PercentText = "";
    public string HintText = "";
    public bool HintVisible;

    private SceneLoad? operation;
    private bool isDots;
    private int dots;
    private float dotsTimer, textsTimer;

    public SceneLoad? Operation => operation;

    public void StartLoading(SceneLoad? op, bool isDots, bool isTexts)
    {
        if (op is null) return;
        operation = op;
        this.isDots = isDots;
        BarValue = 0f;
        dots = 0;
        dotsTimer = dotsPeriod;
        // Zero makes the first Update draw a hint at once instead of after a whole textsPeriod.
        textsTimer = 0f;
        HintVisible = isTexts;
        HintText = "";
        Refresh();
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (operation is null) return;
        float dt = Clock.UnscaledDeltaTime;
        if (isDots)
        {
            dotsTimer -= dt;
            if (dotsTimer <= 0f)
            {
                // Cycles through 0, 1, 2, 3 dots and back to none.
                dots = (dots + 1) % 4;
                dotsTimer = dotsPeriod;
            }
        }
        if (HintVisible)
        {
            textsTimer -= dt;
            if (textsTimer <= 0f)
            {
                if (HintTexts.Length > 0) HintText = HintTexts[Application.Random.Next(HintTexts.Length)];
                textsTimer = textsPeriod;
            }
        }
        Refresh();
    }

    private void Refresh()
    {
        float p = operation?.Progress ?? 0f;
        // Progress above 0.899 shows as 0.99, so 0.5 reads 50% and 0.9 reads 99%.
        BarValue = p > 0.899f ? 0.99f : p;
        PercentText = DataParser.IntToStr((int)(BarValue * 100f)) + "%" + new string('.', isDots ? dots : 0);
    }
}
