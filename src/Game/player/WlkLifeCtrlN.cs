/*
 * Runs the sequence from the player's death to the respawn, and the short overlay flash on a hit.
 * The death event starts DeathMoment, which waits and then calls PreRespawnPlayer, by default the
 * dialog. The dialog gets ContinueAction and RestartAction, whose default steps pass through Fade
 * to DefaultRespawnAction and Character.SetDefault. The respawn event ends the sequence from any
 * point. Both routines share the overlay, so damageTake and AfterDeathPlayer record which is
 * running.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// What follows the player's death: half-speed slow motion under a red overlay, the death dialog, then a fade,
/// the respawn and the fade back. Restart costs money, Continue passes the advert hook. Missions may replace
/// the three steps. Every hurt of the living player flashes the overlay briefly.
/// </summary>
public sealed class WlkLifeCtrlN : Behaviour
{
    public static WlkLifeCtrlN? I { get => WorldSingleton<WlkLifeCtrlN>.Value; set => WorldSingleton<WlkLifeCtrlN>.Value = value; }

    public const float TimeToDamageUI = 0.2f;
    public const float TimeScaleToDeath = 0.5f;
    public const float DeathMomentSeconds = 1.5f;
    public const float FadeSeconds = 1f;
    public const int RestartPrice = 200;

    public Action? PreRespawnPlayer, restartAction, continueAction;
    public SceneObject? VisualDamagePanel;
    public Transform? PlayerRespawnPlace;

    /// <summary>The screen fade: scene data, else the fade-to-black screen; without either the respawn happens without a fade.</summary>
    public IScreenFader? Fader;

    public Routine? AfterDeathPlayer, damageTake;
    private WaitForSeconds flashWait = null!;
    /// <summary>
    /// True only once the damage handler was attached, so OnDestroy removes just what Start added.
    /// </summary>
    private bool bound;

    protected override void Awake()
    {
        I = this;
        flashWait = new WaitForSeconds(TimeToDamageUI);
    }

    protected override void Start()
    {
        GlobalEventInGame.PlayerIsDeath += OnDeathPlayer;
        GlobalEventInGame.PlayerRespawn += OnRespawnPlayer;
        if (PlCtrl.I)
        {
            PlCtrl.I!.ControlHealth.OnTakeDamage += OnTakeDamage;
            bound = true;
        }
        SetManualRespawnActions(UIDeathPlayer, null, null);
    }

    protected override void OnDestroy()
    {
        GlobalEventInGame.PlayerIsDeath = GlobalEventInGame.Without(GlobalEventInGame.PlayerIsDeath, OnDeathPlayer);
        GlobalEventInGame.PlayerRespawn = GlobalEventInGame.Without(GlobalEventInGame.PlayerRespawn, OnRespawnPlayer);
        if (bound && PlCtrl.I.IsAlive()) PlCtrl.I.ControlHealth.OnTakeDamage -= OnTakeDamage;
        if (I == this) I = null;
    }

    /// <summary>
    /// Each null argument selects that step's default, so a mission can replace one step alone, and
    /// three nulls restore all the defaults.
    /// </summary>
    public void SetManualRespawnActions(Action? preRespawn, Action? restart, Action? cont)
    {
        PreRespawnPlayer = preRespawn ?? UIDeathPlayer;
        restartAction = restart ?? DefaultRestart;
        continueAction = cont ?? DefaultContinue;
    }

    private void Overlay(bool on) { if (VisualDamagePanel.IsAlive()) VisualDamagePanel.SetActive(on); }

    // ---- death ----

    public void OnDeathPlayer()
    {
        // A second death during the wait starts the moment again instead of leaving two routines
        // running.
        if (AfterDeathPlayer is not null) StopRoutine(AfterDeathPlayer);
        AfterDeathPlayer = StartRoutine(DeathMoment());
    }

    private IEnumerator DeathMoment()
    {
        // A flash still waiting would hide the overlay when its 0.2 seconds end, in the middle of
        // the death moment. Clearing the field also lets later hits flash again.
        if (damageTake is not null)
        {
            StopRoutine(damageTake);
            damageTake = null;
        }
        TmngrScr.SetScaleTime(TimeScaleToDeath);
        Overlay(true);
        yield return new WaitForSeconds(DeathMomentSeconds);
        TmngrScr.SetScaleTime(1f);
        // Cleared before the next step runs, so a respawn raised from inside that step does not
        // try to stop this routine.
        AfterDeathPlayer = null;
        (PreRespawnPlayer ?? UIDeathPlayer)();
    }

    public void UIDeathPlayer()
    {
        var dialog = UserDialogMessage.ControllerUserDialogMessage.I;
        if (dialog.IsAlive()) dialog.OnDeathPlayer(ContinueAction, RestartAction);
        else EditorDebugError.ComponentIsNull(typeof(WlkLifeCtrlN), typeof(UserDialogMessage.ControllerUserDialogMessage), false);
    }

    public void ContinueAction()
    {
        AdGenerator.ShowAnyAD(true, 1);
        continueAction?.Invoke();
    }

    public void RestartAction() => restartAction?.Invoke();

    private void DefaultContinue() => Fade(DefaultRespawnAction);

    /// <summary>
    /// The price is taken after the revival, inside the same black-screen callback: with 500 in
    /// hand, Money is set to 300.
    /// </summary>
    private void DefaultRestart() => Fade(() =>
    {
        DefaultRespawnAction();
        if (PlCtrl.I.IsAlive()) PlCtrl.I.ControlMoney.Money = PlCtrl.I.ControlMoney.Money - RestartPrice;
    });

    private void Fade(Action whenBlack)
    {
        // The truth test turns an unusable BlackColScr instance into a real null, which the null
        // checks below rely on.
        var fader = Fader ?? (BlackColScr.Instance ? BlackColScr.Instance : null);
        // Runs as the callback of Show, or at once when there is no fader. The respawn comes
        // before Hide, so the move is finished when the picture starts to return.
        void AtBlack()
        {
            whenBlack();
            fader?.Hide(FadeSeconds, null, false);
        }
        if (fader is null) AtBlack();
        else fader.Show(FadeSeconds, AtBlack, true);
    }

    /// <summary>Hides the overlay and revives the player where they are.</summary>
    public void RespawnAction()
    {
        Overlay(false);
        // SetDefault(true) also refills health, which is what brings the player back to life.
        var body = PlScrN.Info.IsAlive() ? PlScrN.Info.Character : null;
        if (body.IsAlive()) body.SetDefault(true);
    }

    private void DefaultRespawnAction()
    {
        RespawnAction();
        var player = PlScrN.Info.IsAlive() ? PlScrN.Info.TF : null;
        // Without a respawn place the player is still revived, but stays at the place of death.
        if (player.IsAlive() && PlayerRespawnPlace.IsAlive()) player.SetPositionAndRotation(PlayerRespawnPlace.Position, PlayerRespawnPlace.Rotation);
    }

    /// <summary>Whatever revived the player ends the death sequence.</summary>
    public void OnRespawnPlayer()
    {
        Overlay(false);
        TmngrScr.SetScaleTime(1f);
        // A revival within the 1.5 second wait must stop the routine, or the death dialog would
        // open over a living player.
        if (AfterDeathPlayer is not null)
        {
            StopRoutine(AfterDeathPlayer);
            AfterDeathPlayer = null;
        }
    }

    // ---- hurt ----

    public void OnTakeDamage(int damage)
    {
        // Hits during a flash do not lengthen it: one at 0.1 seconds still leaves the overlay
        // ending at 0.2.
        if (damageTake is not null) return;
        damageTake = StartRoutine(Flash());
    }

    private IEnumerator Flash()
    {
        Overlay(true);
        yield return flashWait;
        Overlay(false);
        damageTake = null;
    }
}
