/*
 * Turns the state of a cover fight into hint flags, and those into visible objects, once per
 * frame. Awake subscribes to the fight and switches the component off; TutHandlerScr enables it
 * when the fight starts. Update has ScriptedTutor or AutoHint clear and set the flags, and both
 * finish in SetImagesActive, so a gesture hint goes away with the state that asked for it. Deaths
 * arrive separately through DyingDudes, and the scripted table reads that count.
 */
using Engine;

namespace Game;

/// <summary>
/// The hints of the tutorial's second cover fight: each frame of the fight it shows which gesture comes next (tap an
/// enemy, swipe to shoot, swipe to move). Scripted, it follows a fixed table by line and cover and lets the fight take
/// only the gesture it asks for; automatic, it only reads the fight's state. Enabled by the step handler while the
/// fight runs; it hides itself at the fight's end.
/// </summary>
public sealed class Tutor2ndPartGraphicsController : Behaviour
{
    /// <summary>
    /// Read once, in Awake, into _scripted; the per-frame code looks at the copy, so changing this
    /// later has no effect.
    /// </summary>
    public bool scripted;
    public bool _scripted;
    public bool shootLeft, shootRight, up, left, right, tap;
    /// <summary>
    /// Latch for the tap prompt: while it is set, TapPrompt does not send its input modes again.
    /// </summary>
    public bool imageUp;
    /// <summary>A death count as flags: flag k is clear once k + 1 enemies have died, whichever they were.</summary>
    public bool[] enemyDudes = [true, true, true, true, true];
    public SceneObject? textForMovement, textForShooting, tapText, shootText, moveText;
    public SceneObject? moveLeftImg, moveRightImg, shootLeftImg, shootRightImg, shootUpImg;
    public CoverSysScr? CS2;

    protected override void Awake()
    {
        _scripted = scripted;
        DeactivateAll();
        if (CS2.IsAlive())
        {
            // Subscribed here and not on enabling, so deaths are counted even while the component
            // is switched off.
            CS2!.OnEnemyDeath += DyingDudes;
            CS2.OnCombatEnd += EndTutorial;
        }
        Enabled = false;
    }

    protected override void Update()
    {
        if (!CS2.IsAlive() || !CS2!.inCombat) return;
        if (_scripted) ScriptedTutor();
        else AutoHint();
    }

    public void DyingDudes()
    {
        // Clears the first flag still set: after two deaths the array reads false, false, true,
        // true, true. A sixth death finds no flag and is ignored.
        int i = Array.IndexOf(enemyDudes, true);
        if (i >= 0) enemyDudes[i] = false;
    }

    public void EndTutorial()
    {
        DeactivateAll();
        if (CS2.IsAlive())
        {
            CS2!.OnEnemyDeath -= DyingDudes;
            CS2.OnCombatEnd -= EndTutorial;
        }
        Enabled = false;
    }

    public void AutoHint()
    {
        var fight = CS2!;
        shootLeft = shootRight = up = left = right = false;
        if (fight.IsEnemySelected())
        {
            switch (fight.GetCoverType())
            {
                case CoverType.TALL_L: shootLeft = true; break;
                case CoverType.TALL_R: shootRight = true; break;
                case CoverType.LOW: up = true; break;
            }
        }
        else if (fight.IsInCover())
        {
            // In a line of three covers, index 0 gives right only, index 1 both and index 2 left
            // only; a line with one cover gives neither.
            left = fight.currentCoverIndex > 0;
            right = fight.currentCoverIndex < fight.GetCoverLineLength() - 1;
        }
        SetImagesActive();
    }

    public void ScriptedTutor()
    {
        var fight = CS2!;
        shootLeft = shootRight = up = left = right = tap = false;
        int line = fight.currentLineIndex, cover = fight.currentCoverIndex;
        bool selected = fight.IsEnemySelected();
        if (line == 0 && cover == 0)
        {
            left = true;
            fight.SetOnlySwipeLeftMode();
        }
        else if (line == 0 && cover == 1)
        {
            if (enemyDudes[0]) ShootOrTap(selected, 0, line);
            else if (enemyDudes[1]) ShootOrTap(selected, 1, line);
            else
            {
                imageUp = false;
                left = true;
                fight.SetOnlySwipeLeftMode();
            }
        }
        else if (line == 0 && cover == 2)
        {
            // After the third death no flag is set here, so the hints vanish, and the fight keeps
            // the input mode it had.
            if (!enemyDudes[2]) imageUp = false;
            else if (selected)
            {
                imageUp = false;
                shootLeft = true;
                fight.SetOnlySwipeLeftMode();
            }
            else TapPrompt(2, line);
        }
        else if (line == 1 && cover == 1) ShootOrTap(selected, 0, line);
        else if (line == 1 && cover == 2)
        {
            if (enemyDudes[3]) ShootOrTap(selected, 1, line);
            else
            {
                right = true;
                fight.SetOnlySwipeRightMode();
            }
        }
        else imageUp = false;
        SetImagesActive();
    }

    private void ShootOrTap(bool selected, int enemy, int line)
    {
        if (!selected)
        {
            TapPrompt(enemy, line);
            return;
        }
        // Releasing the latch lets the next TapPrompt set tap mode again; otherwise the fight
        // would stay in the swipe-up mode set below.
        imageUp = false;
        up = true;
        CS2!.SetOnlySwipeUpMode();
    }

    private void TapPrompt(int enemy, int line)
    {
        tap = true;
        if (!imageUp)
        {
            imageUp = true;
            CS2!.SetOnlyTapMode();
            CS2.SetSelectOnlyHighlightedMode();
            CS2.HighLightLineEnemy(enemy);
        }
        else if (line == 1) CS2!.HighLightLineEnemy(enemy);
    }

    public void SetImagesActive()
    {
        // Scripted and automatic hints use separate text objects but share the arrow pictures, so
        // exactly one pair of texts depends on _scripted being set.
        bool shoot = shootLeft || shootRight || up, move = left || right;
        Show(tapText, tap);
        Show(shootText, _scripted && shoot);
        Show(moveText, _scripted && move);
        Show(textForShooting, !_scripted && shoot);
        Show(textForMovement, !_scripted && move);
        Show(shootLeftImg, shootLeft);
        Show(shootRightImg, shootRight);
        Show(shootUpImg, up);
        Show(moveLeftImg, left);
        Show(moveRightImg, right);
    }

    public void DeactivateAll()
    {
        foreach (var o in new[] { textForMovement, textForShooting, tapText, shootText, moveText, moveLeftImg, moveRightImg, shootLeftImg, shootRightImg, shootUpImg })
            Show(o, false);
    }

    private static void Show(SceneObject? o, bool on)
    {
        // SetActive is called only on a change, so running this for each object every frame does
        // not keep reactivating them. Unassigned objects are skipped.
        if (o.IsAlive() && o!.ActiveSelf != on) o.SetActive(on);
    }
}
