using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=phone or phonecall, never in the normal game): Zed's call is queued a second after the scene
/// starts, as when story mission 1 is done, so the phone rings 5 s later; with phonecall, a call still ringing after
/// 4 s of real time is answered with the Answer button's release. Each voice clip that starts is written to the log with its length and rate.
/// </summary>
public sealed class PhoneDemo : Behaviour
{
    private bool queued;
    private readonly HashSet<AudioClip> heard = [];
    private float ringingFor;
    public bool AnswerItself;

    protected override void Update()
    {
        if (!queued && Clock.UnscaledTime > 1f && QuestKosiliCtrl.I.IsAlive() && CellarPhCtrlN.I.IsAlive())
        {
            queued = true;
            QuestKosiliCtrl.I!.ActivateMission2();
        }
        var ui = SceneObject.FindObjectOfType<CellarPhoneUI>();
        ringingFor = ui.IsAlive() && ui!.Shown ? ringingFor + Clock.UnscaledDeltaTime : 0f;
        if (AnswerItself && ringingFor > 4f) ui!.OnButton(0, false);
        foreach (var e in AudioController.ActiveElements)
            if (e.AS.IsAlive() && e.AS!.IsPlaying && e.AS.Clip is { } c && c.Name.Contains("_M", StringComparison.Ordinal) && heard.Add(c))
                Log.Info($"phone demo: voice {c.Name} plays ({c.Length:0.###} s, {c.Frequency} Hz, {c.Channels} channel)");
    }
}
