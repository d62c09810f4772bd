using Engine;

namespace Game;

/// <summary>Passes the staged Jake's two moments (the drop's end, the pick-up's end) on to the final cutscene.</summary>
public sealed class AnimListC3 : Behaviour
{
    public CtSc_3? scene;

    public void StartPart2()
    {
        if (scene.IsAlive()) scene!.StartPt2Signal();
    }

    public void EndCutscene()
    {
        if (scene.IsAlive()) scene!.EndCutsceneSignal();
    }
}
