using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Interface;

public class NoticeButtonTests
{
    // Offline, the deep-pause notice comes up over the tutorial's intro or the city; a tap on its OK, as the window's
    // mouse gives it, closes it, and the game goes on.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_no_internet_notices_OK_closes_it(bool tutorial)
    {
        using var run = new GameRun(boot: false, freshDevices: true, tutorial: tutorial);
        run.World.Services.Set<INetworkReachability>(new FixedReachability(false));
        Screen.Width = 1280;
        Screen.Height = 720;
        GameEntry.Install(run.World);
        run.RunToGame();
        var window = SceneObject.FindObjectOfType<VumpInternetConnect>()!;
        if (window.internetWindowUI!.ActiveSelf) window.internetWindowUI.GetComponentInChildren<Button>()!.OnClick.Invoke();
        var notices = ControllerMessageForUser.I!;
        run.Host.Jump(88);
        run.Until("the no-internet notice", () => notices.Showing, 3);

        Canvas.LayoutAll();
        var ok = notices.UIMessagePanel!.Transform.Find("Card/Ok")!;
        var at = ok.SceneObject.RectTransform!.WorldRect.Center;
        Input.BeginFrame(); Input.SetFinger(0, at); run.Frames(1);
        Input.BeginFrame(); Input.ReleaseFinger(0); run.Frames(1);
        Input.BeginFrame(); run.Frames(1);
        Assert.False(notices.Showing);
        Assert.Equal(1f, Clock.TimeScale);
    }
}
