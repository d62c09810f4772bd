using Engine;

namespace Game;

/// <summary>The privacy-policy button: shown by the host's answer, a click opens the host's policy.</summary>
public sealed class PolicyManager : PublisherControl
{
    protected override string HandshakeMethod => "SetPolicy";
    protected override string AnswerMethod => nameof(setPolicy);
    protected override string ReadyLog => PublisherNames.PolicyReady;
    protected override Action? Click => Policy;

    public void SetPolicy(string objectName, string answerMethod, string value) => ShowAD("SetPolicy", objectName, answerMethod, value);

    [MessageReceiver]
    public void setPolicy(string value) => Answer(value);

    public void Policy() => ShowAD("Policy");
}
