using Engine;

namespace Game;

/// <summary>The account-cancellation button: shown by the host's answer, a click asks the host to clean the application's data.</summary>
public sealed class HWZhuXiao : PublisherControl
{
    protected override string HandshakeMethod => "SetZhuXiao";
    protected override string AnswerMethod => nameof(setZhuXiao);
    protected override string ReadyLog => PublisherNames.ZhuXiaoReady;
    protected override Action? Click => () => ADSS.Ins.CleanPackageData();

    public void SetZhuXiao(string objectName, string answerMethod, string value) => ShowAD("SetZhuXiao", objectName, answerMethod, value);

    [MessageReceiver]
    public void setZhuXiao(string value) => Answer(value);
}
