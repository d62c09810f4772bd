namespace Game;

/// <summary>A scripted interface tutorial.</summary>
public interface ITutorialScheme
{
    void InitTutorial();
    void NextStep();
    void StartTutorial();
    void EndTutorial();
}
