/*
 * Follows a car from entering the zone to being repainted. The trigger's enter event stores the
 * car and starts Check, which waits until it is slow, stops it and opens the dialog through
 * Repaint. The dialog's two answers lead to OnMoneyPaint or OnAdPaint, and both finish in
 * AcceptRepaint. All of these share the car field, which leaving the zone clears, so an answer
 * given after that repaints nothing.
 */
using System.Collections;
using Engine;
using UserDialogMessage;

namespace Game;

/// <summary>The paint shop: a car that stops in its zone is offered a repaint for money or for a watched video.</summary>
public sealed class PayAndSpray : Behaviour
{
    public const int Price = 1000;

    public TriggerZone? TZ;
    public AboutCar? car;
    public bool isChecking;
    public UserDialogMessageControllerParams messageInfo = new();
    public System.Numerics.Vector3 pos;
    public System.Numerics.Quaternion qua;
    /// <summary>
    /// One wait object reused by Check, so the speed is looked at once a second.
    /// </summary>
    private readonly WaitForSeconds yi = new(1f);

    private static readonly WorldStatic<AudioClip?> sourceSlot = new();
    /// <summary>
    /// Made on first use and then kept in the slot. The last factor is 1 up to t = 0.2 and falls
    /// evenly to 0 at t = 1.2, so at t = 0.7 the sound is at half strength.
    /// </summary>
    private static AudioClip Source => sourceSlot.Value ??= AudioClip.Synthesise("RepaintCar", 1.2f, t =>
        (float)(Math.Sin(t * 9000.0) * Math.Sin(t * 3137.0)) * 0.3f * MathF.Min(1f, 1.2f - t));

    protected override void Awake()
    {
        if (!TZ.IsAlive()) TZ = GetComponent<TriggerZone>();
        pos = Transform.Position;
        qua = Transform.Rotation;
        if (TZ.IsAlive())
        {
            TZ.EnterSender += StartCheckRepaint;
            TZ.Exit += ExitFromPaintSpray;
        }
    }

    protected override void Start()
    {
        var sprites = SpriteData.I;
        // The roles are easy to mix up: the dialog's cancel button is the paid repaint, its accept
        // button the free one.
        messageInfo = new UserDialogMessageControllerParams
        {
            UIParams = new UserDialogMessageUIParams
            {
                main = GameText.Get("paint.main"), cancel = GameText.Get("paint.pay"), accept = GameText.Get("paint.free"),
                acceptSprite = sprites.IsAlive() ? sprites.AdVideoWatch : null, isAccept = true, TypeCancel = TypeCancelButton.Red,
            },
            OnCancel = OnMoneyPaint,
            OnAccept = OnAdPaint,
        };
    }

    /// <summary>
    /// Something without an AboutCar leaves car null, and Check then ends without a dialog. While a
    /// check is running no second one starts; the running one reads the car field afresh and so
    /// follows the newest car.
    /// </summary>
    public void StartCheckRepaint(SceneObject o)
    {
        car = o.IsAlive() ? o.GetComponent<AboutCar>() : null;
        if (!isChecking) StartRoutine(Check());
    }

    public void ExitFromPaintSpray()
    {
        // Must be reset here: a stopped Check never reaches its own last line, and a flag left
        // true would block later checks.
        isChecking = false;
        car = null;
        StopAllRoutines();
    }

    private IEnumerator Check()
    {
        isChecking = true;
        while (car.IsAlive() && car.Controller.IsAlive() && car.Controller.speed > 1f) yield return yi;
        if (car.IsAlive())
        {
            // The loop lets go at a speed of 1 or less, so what is left of the motion and the
            // input is cleared before the dialog opens.
            if (car.RB.IsAlive()) car.RB.Velocity = System.Numerics.Vector3.Zero;
            if (car.Controller.IsAlive()) car.Controller.ResetInput();
            Repaint();
        }
        isChecking = false;
    }

    public void Repaint()
    {
        if (ControllerUserDialogMessage.I.IsAlive()) ControllerUserDialogMessage.I.SetUserDialogMessage(messageInfo);
        UserAnalytics.PushMessageSent("USER_ACTION_EVENTS:{ Open Repaint Car }");
    }

    public void OnMoneyPaint()
    {
        var wallet = PlCtrl.I.IsAlive() ? PlCtrl.I.ControlMoney : null;
        // Exactly 1000 is enough and leaves 0.
        if (wallet is not null && wallet.Money >= Price)
        {
            wallet.Money -= Price;
            AcceptRepaint();
            UserAnalytics.PushMessageSent("USER_ACTION_EVENTS:{ Repaint Car - OnMoneyPaint }");
            return;
        }
        if (DialogViewer.I.IsAlive()) DialogViewer.I.ManualShow(GameText.Get("paint.no_money"), false, 5f);
        if (BlackColScr.Instance.IsAlive()) BlackColScr.Instance.Hide(0.5f, null, false);
        UserAnalytics.PushMessageSent("USER_ACTION_EVENTS:{ Repaint Car - NoMoney }");
    }

    public void OnAdPaint()
    {
        // The repaint comes before the video and does not depend on it; the result of ShowAnyAD
        // only picks the analytics message.
        AcceptRepaint();
        bool shown = AdGenerator.ShowAnyAD(true, 1);
        UserAnalytics.PushMessageSent(shown ? "USER_ACTION_EVENTS:{ Repaint Car - OnAdPaint }" : "USER_ACTION_EVENTS:{ Repaint Car - NoAd }");
    }

    /// <summary>Repaired, the wanted stars cleared, turned to the shop's heading, and a new colour of its kind.</summary>
    public void AcceptRepaint()
    {
        if (!car.IsAlive()) return;
        if (car.Controller.IsAlive()) car.Controller.repairNow = true;
        if (car.LifeControl.IsAlive()) car.LifeControl.SetDefault();
        if (CrimeRating.Current is { } police) police.Stars = 0;
        // Only the sound uses pos, at the car's height; the car itself is turned, not moved.
        pos.Y = car.Transform.Position.Y;
        car.Transform.Rotation = qua;
        if (car.Details.IsAlive()) car.Details.ChangeRandomColor();
        AudioController.PlaySoundAtPosition(Source, pos, 1, 1f);
        if (BlackColScr.Instance.IsAlive()) BlackColScr.Instance.Hide(3f, null, false);
    }
}
