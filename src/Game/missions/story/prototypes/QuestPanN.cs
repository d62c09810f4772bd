using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The mission panel's prototype: a fixed time counted down every tenth of a second of game time beside a progress bar
/// nothing raises, so it hides itself when the time is up.
/// </summary>
public sealed class QuestPanN : Behaviour
{
    public const float StartSeconds = 20f, Target = 20f, Tick = 0.1f;

    public SceneObject? QuestPanel;
    public Slider? MissionProgressSlider, MissionTimeSlider;
    public Text? MissionTimeText, MissionProgressText;
    public Image? MissionIcon, MiniMissionIcon;
    public Sprite?[] MissionSprites = [];
    public float iniSlidTim, crntTime, crntPrgss, needUpdN;
    public bool isQuestBegin;

    private bool started;

    protected override void Start()
    {
        iniSlidTim = crntTime = StartSeconds;
        needUpdN = Target;
        crntPrgss = 0f;
        if (MissionTimeSlider.IsAlive()) MissionTimeSlider!.Value = 1f;
        ShowProgress();
        if (QuestPanel.IsAlive()) QuestPanel!.SetActive(true);
        isQuestBegin = true;
        started = true;
        StartRoutine(Countdown());
    }

    protected override void OnEnable()
    {
        // Routines stop with the object; the count goes on from the time left when it is back.
        if (started && isQuestBegin) StartRoutine(Countdown());
    }

    // Ticks by game time, not by frame: a frame longer than a tick takes each tick it covers.
    private IEnumerator Countdown()
    {
        float next = Clock.Time + Tick;
        while (true)
        {
            yield return null;
            while (Clock.Time >= next - 1e-4f)
            {
                next += Tick;
                if (Step()) yield break;
            }
        }
    }

    /// <summary>One tick; true when the count has ended.</summary>
    private bool Step()
    {
        crntTime -= Tick;
        if (MissionTimeSlider.IsAlive()) MissionTimeSlider!.Value = iniSlidTim > 0f ? crntTime / iniSlidTim : 0f;
        if (MissionTimeText.IsAlive()) MissionTimeText!.Content = TimeText(crntTime);
        ShowProgress();
        if (crntPrgss >= needUpdN)
        {
            Log.Info("Congratulations!");
            return true;
        }
        // Tenths summed in floats miss zero by a hair.
        if (crntTime > Tick * 0.01f) return false;
        crntTime = 0f;
        Log.Info("mission panel: the time is up");
        isQuestBegin = false;
        if (QuestPanel.IsAlive()) QuestPanel!.SetActive(false);
        return true;
    }

    private void ShowProgress()
    {
        if (MissionProgressSlider.IsAlive()) MissionProgressSlider!.Value = needUpdN > 0f ? crntPrgss / needUpdN : 0f;
        if (MissionProgressText.IsAlive())
            MissionProgressText!.Content = crntPrgss.ToString("0", CultureInfo.InvariantCulture) + "/" + needUpdN.ToString("#0", CultureInfo.InvariantCulture);
    }

    /// <summary>The time left as minutes and seconds, "00:19"; whole seconds, a part second counting as none.</summary>
    public static string TimeText(float secondsLeft)
    {
        int s = Math.Max(0, (int)(secondsLeft + 1e-4f));
        int m = s / 60, r = s % 60;
        var mm = s >= 600 ? m.ToString(CultureInfo.InvariantCulture) : "0" + m.ToString(CultureInfo.InvariantCulture);
        return mm + ":" + r.ToString("00", CultureInfo.InvariantCulture);
    }
}
