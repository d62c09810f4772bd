/*
 * Turns the player's stick and button input into movement of one character. Init hooks the static
 * button events and calls SetTarget, which binds the character's move control and listens to its
 * navigation driver. While isActive is true, ManualControl writes the wished direction and gait
 * into the move control; the driver's events flip that flag, so stick and driver take turns.
 * Release must run at the end, because the static events would otherwise keep calling this object.
 */
using System.Numerics;

namespace Game;

/// <summary>The player's touch control of the locomotion (a plain object owned by the player hub).</summary>
public sealed class ThirdPersonUserControl
{
    public Vector2 movePos;
    public Vector3 CamForward, CamRight;
    public CharAbout? character;
    public ThirdPersonCharacter? moveControl;
    public bool isActive;
    private ImprovedAICharacterControl? listenedAI;

    public void Init(CharAbout c)
    {
        // Removing before adding keeps one subscription however often Init runs; with two, a
        // single crouch tap would toggle twice and change nothing.
        UserInterfaceCallback.ClickJump -= OnClickJump;
        UserInterfaceCallback.ClickCrouch -= OnClickCrouch;
        UserInterfaceCallback.ClickJump += OnClickJump;
        UserInterfaceCallback.ClickCrouch += OnClickCrouch;
        SetTarget(c);
    }

    /// <summary>Detaches from the static button events (the hub calls it when it is destroyed).</summary>
    public void Release()
    {
        UserInterfaceCallback.ClickJump -= OnClickJump;
        UserInterfaceCallback.ClickCrouch -= OnClickCrouch;
        if (listenedAI is not null) { listenedAI.WasActive -= OnActiveAI; listenedAI.WasDeactive -= OnDeactiveAI; }
        listenedAI = null;
    }

    public void SetTarget(CharAbout c)
    {
        character = c;
        moveControl = c.MoveControl;
        // The former driver is unhooked before the field is overwritten, or its events would go on
        // switching the stick for a character no longer steered here.
        if (listenedAI is not null) { listenedAI.WasActive -= OnActiveAI; listenedAI.WasDeactive -= OnDeactiveAI; }
        listenedAI = c.AI;
        if (listenedAI is not null) { listenedAI.WasActive += OnActiveAI; listenedAI.WasDeactive += OnDeactiveAI; }
    }

    public void Active(bool state)
    {
        isActive = state;
        if (moveControl is not null) moveControl.Info.DampAnim = 0.1f;
    }

    public void ManualControl(Vector2 m, Quaternion cameraRotation)
    {
        if (!isActive || moveControl is null) return;
        // the wish read last frame moves the body this frame
        moveControl.PrepareToMove();
        moveControl.Move();
        movePos = m;
        CamForward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        CamRight = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var info = moveControl.Info;
        info.Direction.X = CamForward.X * m.Y + CamRight.X * m.X;
        info.Direction.Z = CamForward.Z * m.Y + CamRight.Z * m.X;
        // A squared length, so the 0.25 limit means half a unit: under a level camera a stick of
        // 0.4 gives 0.16, a walk, and 0.6 gives 0.36, a run.
        float s = info.Direction.X * info.Direction.X + info.Direction.Z * info.Direction.Z;
        // exactly 0.25 counts as running
        info.TypeMove = s <= 0f ? MovementType.Idle : s < 0.25f ? MovementType.Walk : MovementType.Run;
    }

    public void OnClickJump()
    {
        if (moveControl is not null) moveControl.IsCrouch = false;
    }

    public void OnClickCrouch()
    {
        if (moveControl is not null) moveControl.IsCrouch = !moveControl.IsCrouch;
    }

    public void OnActiveAI() => Active(false);

    /// <summary>
    /// The stick comes back only for a character that is active in the scene; a hidden one stays
    /// without it.
    /// </summary>
    public void OnDeactiveAI()
    {
        if (character is not null && character.GO.ActiveInHierarchy) Active(true);
    }
}
