using Engine;

namespace Game;

/// <summary>
/// For screenshots (never in the normal game): GRITSTONE_DEMO=tutcut1, tutcut2 or tutcut3 plays the tutorial's intro,
/// second or final cutscene a second after the game starts, a few metres ahead of the player, facing his way. The intro
/// takes the look lesson as done once its first part has spoken; the final one gives the view back after its end.
/// </summary>
public sealed class TutorialCutsceneDemo : Behaviour
{
    public string Mode = "";
    private float t;
    private bool started;

    protected override void Update()
    {
        t += Clock.UnscaledDeltaTime;
        if (started || t < 1f || !PlScrN.Info.IsAlive()) return;
        started = true;
        var body = PlScrN.Info!.TF;
        float yaw = MathX.ToEuler(body.Rotation).Y;
        var at = body.Position + body.Forward * 3f;
        switch (Mode)
        {
            case "tutcut1":
                var intro = TutorialCutscene.Place<CtSc_1>(null, at, yaw);
                // The look lesson is the level's: here it is taken as done a few seconds after it begins.
                intro.EndPart1 += () => intro.StartRoutine(LookDone(intro));
                intro.StartPart1();
                break;
            case "tutcut2":
                // The player stands at its start, its -x axis along his way.
                var second = TutorialCutscene.Place<CtSc_2>(null, body.Position, yaw + 90f);
                second.StartPart1();
                break;
            case "tutcut3":
                var final = TutorialCutscene.Place<CtSc_3>(null, at, yaw);
                final.StartCS();
                break;
        }
    }

    private static System.Collections.IEnumerator LookDone(CtSc_1 intro)
    {
        yield return new WaitForSeconds(3f);
        intro.StartPart2();
    }
}
