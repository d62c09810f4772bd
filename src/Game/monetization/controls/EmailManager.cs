using Engine;

namespace Game;

/// <summary>The customer-service e-mail label: the host names the mailbox; the domain is the game's setting.</summary>
public sealed class EmailManager : PublisherControl
{
    public Text? EmailNum;

    protected override string HandshakeMethod => "SetEmail";
    protected override string AnswerMethod => nameof(setEmail);
    protected override string ReadyLog => PublisherNames.EmailReady;

    // The label's own button is switched off every time it is shown.
    protected override Action? Click => null;

    public void SetEmail(string objectName, string answerMethod, string value) => ShowAD("SetEmail", objectName, answerMethod, value);

    [MessageReceiver]
    public void setEmail(string value) => Answer(value);

    protected override void Shown(string value)
    {
        if (EmailNum.IsAlive()) EmailNum!.Content = GameText.Get("publisher.email.prefix") + value + "@" + PublisherSettings.Current.MailDomain;
    }

    public override void Reset()
    {
        base.Reset();
        if (!EmailNum.IsAlive()) EmailNum = SceneObject.GetComponentInChildren<Text>(true);
    }
}
