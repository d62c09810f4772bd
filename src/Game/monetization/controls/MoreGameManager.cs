using Engine;

namespace Game;

/// <summary>The more-games button: shown by the host's answer, a click opens the host's page.</summary>
public sealed class MoreGameManager : PublisherControl
{
    protected override string HandshakeMethod => "SetMoreGame";
    protected override string AnswerMethod => nameof(setMoreGame);
    protected override string ReadyLog => PublisherNames.MoreGameReady;
    protected override Action? Click => MoreGame;

    public void SetMoreGame(string objectName, string answerMethod, string value) => ShowAD("SetMoreGame", objectName, answerMethod, value);

    [MessageReceiver]
    public void setMoreGame(string value) => Answer(value);

    public void MoreGame() => ShowAD("MoreGame");
}
