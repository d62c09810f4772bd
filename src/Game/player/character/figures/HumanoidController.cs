/*
 * Defines the state machine that picks and blends the clips of humanoid figures. Build declares
 * the parameters, then the base layer's states and transitions, then a second layer for punches
 * and guns that runs beside it. Shared runs Build once, on first use, and hands the same
 * controller to every caller. Game code steers a figure by setting parameters, and transitions
 * find their target state by its name, so a state renamed in AddState must be renamed in each To
 * call as well.
 */
using System.Collections.Immutable;
using Engine;
using M = Engine.AnimatorConditionMode;

namespace Game;

/// <summary>
/// The animator controller every humanoid plays: the parameters of <see cref="AnimatorHashes"/> and
/// the others the game sets by name, a base layer for the body and an upper-body layer (index 1)
/// for fists and guns.
/// </summary>
public static class HumanoidController
{
    /// <summary>
    /// The Lazy wrapper also settles the order of initialization: Build reads ParameterNames, which
    /// is declared further down and would still be unset if Build ran right here. The one instance
    /// serves all figures, so a change to it after building would reach each of them.
    /// </summary>
    [ProcessWide("the figures' state machine definition, built once for every world")] private static readonly Lazy<AnimatorController> shared = new(Build);
    public static AnimatorController Shared => shared.Value;

    /// <summary>
    /// Names are case-sensitive keys, and near twins differ: "reload" is a bool for reloading in
    /// cover on the base layer, while "Reload_gun" is a trigger for the upper body.
    /// </summary>
    public static readonly ImmutableArray<(string Name, AnimatorParameterType Type)> ParameterNames =
    [
        ("Forward", AnimatorParameterType.Float), ("Crouch", AnimatorParameterType.Bool), ("OnGround", AnimatorParameterType.Bool),
        ("JumpLeg", AnimatorParameterType.Float), ("KickHand", AnimatorParameterType.Bool), ("FallGround", AnimatorParameterType.Trigger),
        ("GetUp", AnimatorParameterType.Trigger), ("Jump", AnimatorParameterType.Bool), ("MachineGunMode", AnimatorParameterType.Bool),
        ("ChooseGunNumber", AnimatorParameterType.Float), ("FallBack", AnimatorParameterType.Int), ("Reload_gun", AnimatorParameterType.Trigger),
        ("ChangeGun", AnimatorParameterType.Trigger), ("CurrentGun", AnimatorParameterType.Int), ("ReceivePunch", AnimatorParameterType.Trigger),
        ("Walking", AnimatorParameterType.Float), ("Strafing", AnimatorParameterType.Bool), ("Talking", AnimatorParameterType.Float),
        ("CoverR", AnimatorParameterType.Bool), ("CoverL", AnimatorParameterType.Bool), ("Center", AnimatorParameterType.Bool),
        ("reload", AnimatorParameterType.Bool), ("fire", AnimatorParameterType.Bool), ("WeaponID", AnimatorParameterType.Float),
        ("GunHold", AnimatorParameterType.Float), ("Find", AnimatorParameterType.Bool), ("Activity", AnimatorParameterType.Float),
        ("Fear", AnimatorParameterType.Float), ("Idle", AnimatorParameterType.Float), ("InTrunk", AnimatorParameterType.Bool),
        ("Scared", AnimatorParameterType.Bool), ("FireStay", AnimatorParameterType.Bool), ("Sit", AnimatorParameterType.Bool),
        ("JumpPickup", AnimatorParameterType.Bool), ("InCar", AnimatorParameterType.Bool), ("GetInCar", AnimatorParameterType.Trigger),
        ("GetOutCar", AnimatorParameterType.Trigger),
    ];

    private static AnimationClip C(string name) => HumanClips.Get(name);

    public static AnimatorController Build()
    {
        var c = new AnimatorController("Humanoid");
        // OnGround alone starts at 1, so a new figure counts as standing on the ground before the
        // game sets anything; the rest start at zero or false.
        foreach (var (name, type) in ParameterNames) c.Param(name, type, name == "OnGround" ? 1f : 0f);

        var b = c.AddLayer("Base");
        // Forward mixes neighbouring clips: 0.25 is half idle and half walk, 0.75 half walk and
        // half run.
        var grounded = b.AddState("Grounded", new BlendTree1D("Locomotion", "Forward", (0f, C("Idle")), (0.5f, C("Walk")), (1f, C("Run"))), tag: "Move");
        // The crouch blend ends at 0.5 with the walk, as there is no crouched run.
        var crouch = b.AddState("Crouching", new BlendTree1D("Crouch", "Forward", (0f, C("CrouchIdle")), (0.5f, C("CrouchWalk"))), tag: "Move");
        var fall = b.AddState("FallBack", C("FallBack"), tag: "Down");
        var lie = b.AddState("Lie", C("Lie"), tag: "Down");
        var getUp = b.AddState("GetUp", C("GetUp"), tag: "Down");
        getUp.Behaviours.Add(new AnimatorStateEvents { TypeEvent = 1 });
        var death = b.AddState("Death", C("Death"), tag: "Dead");
        var dead = b.AddState("Dead", C("Dead"), tag: "Dead");
        var sit = b.AddState("Sit", C("Sit"));
        var talk = b.AddState("Talk", C("Talk"));
        var fear = b.AddState("Fear", C("Fear"));
        var scared = b.AddState("Scared", C("Scared"));
        var activity = b.AddState("IdleActivity", C("IdleActivity"));
        var idleVariant = b.AddState("IdleVariant", C("IdleShift"));
        var search = b.AddState("Search", C("IdleLook"));
        var inCar = b.AddState("InCar", C("InCar"));
        var trunk = b.AddState("InTrunk", C("CrouchIdle"));
        var getIn = b.AddState("GetInCar", C("GetInCar"));
        var getOut = b.AddState("GetOutCar", C("GetOutCar"));
        // Borrows the GetUp clip but has a state of its own without the "Down" tag, so a pickup
        // can't be taken for a figure getting up.
        var pickup = b.AddState("JumpPickup", C("GetUp"));
        var turnL = b.AddState("TurnLeft", C("TurnLeft"));
        var turnR = b.AddState("TurnRight", C("TurnRight"));
        var coverL = b.AddState("CoverLeft", C("CoverLeft"), tag: "Cover");
        var coverR = b.AddState("CoverRight", C("CoverRight"), tag: "Cover");
        var coverLow = b.AddState("CoverLow", C("CoverLow"), tag: "Cover");
        var fireL = b.AddState("CoverFireLeft", C("CoverFireLeft"), tag: "Cover");
        var fireR = b.AddState("CoverFireRight", C("CoverFireRight"), tag: "Cover");
        var fireLow = b.AddState("CoverFireLow", C("CoverFireLow"), tag: "Cover");
        var coverReload = b.AddState("CoverReload", C("CoverReload"), tag: "Cover");
        b.DefaultState = "Grounded";

        grounded.To("Crouching").If("Crouch").Blend(0.25f);
        crouch.To("Grounded").IfNot("Crouch").Blend(0.25f);
        // street behaviours from standing
        grounded.To("Sit").If("Sit").Blend(0.4f);
        sit.To("Grounded").IfNot("Sit").Blend(0.4f);
        grounded.To("Scared").If("Scared").Blend(0.2f);
        scared.To("Grounded").IfNot("Scared").Blend(0.3f);
        // Conditions chained on one transition must all hold, while separate transitions are
        // alternatives. So fear starts only in a figure that is frightened and nearly still, but
        // ends as soon as either the fear fades or Forward passes 0.1. Talk, IdleActivity and
        // IdleVariant follow the same pattern.
        grounded.To("Fear").When("Fear", M.Greater, 0.1f).When("Forward", M.Less, 0.1f).Blend(0.25f);
        fear.To("Grounded").When("Fear", M.Less, 0.1f).Blend(0.3f);
        fear.To("Grounded").When("Forward", M.Greater, 0.1f).Blend(0.2f);
        grounded.To("Talk").When("Talking", M.Greater, 0.1f).When("Forward", M.Less, 0.1f).Blend(0.3f);
        talk.To("Grounded").When("Talking", M.Less, 0.1f).Blend(0.3f);
        talk.To("Grounded").When("Forward", M.Greater, 0.1f).Blend(0.2f);
        grounded.To("IdleActivity").When("Activity", M.Greater, 0.1f).When("Forward", M.Less, 0.1f).Blend(0.3f);
        activity.To("Grounded").When("Activity", M.Less, 0.1f).Blend(0.3f);
        activity.To("Grounded").When("Forward", M.Greater, 0.1f).Blend(0.2f);
        grounded.To("IdleVariant").When("Idle", M.Greater, 0.1f).When("Forward", M.Less, 0.1f).Blend(0.3f);
        idleVariant.To("Grounded").When("Idle", M.Less, 0.1f).Blend(0.3f);
        idleVariant.To("Grounded").When("Forward", M.Greater, 0.1f).Blend(0.2f);
        grounded.To("Search").If("Find").Blend(0.3f);
        search.To("Grounded").IfNot("Find").Blend(0.3f);
        grounded.To("InTrunk").If("InTrunk").Blend(0.2f);
        trunk.To("Grounded").IfNot("InTrunk").Blend(0.2f);
        grounded.To("JumpPickup").If("JumpPickup").Blend(0.2f);
        pickup.To("Grounded").IfNot("JumpPickup").Blend(0.2f);
        // cars
        grounded.To("GetInCar").If("GetInCar").Blend(0.15f);
        // The InCar flag has to be set by the time this clip ends; otherwise the seated state's
        // own IfNot transition takes the figure straight back to Grounded.
        getIn.To("InCar").Exit(1f).Blend(0.1f);
        // Seats the figure without the entry clip, for example when it is put in a car directly.
        grounded.To("InCar").If("InCar").Blend(0.2f);
        inCar.To("GetOutCar").If("GetOutCar").Blend(0.1f);
        inCar.To("Grounded").IfNot("InCar").Blend(0.2f);
        // InCar should be cleared before this clip ends, or Grounded sends the figure back to its
        // seat.
        getOut.To("Grounded").Exit(1f).Blend(0.15f);
        turnL.To("Grounded").Exit(1f).Blend(0.15f);
        turnR.To("Grounded").Exit(1f).Blend(0.15f);
        // cover: lean out while firing, back behind on release
        grounded.To("CoverLeft").If("CoverL").Blend(0.2f);
        grounded.To("CoverRight").If("CoverR").Blend(0.2f);
        grounded.To("CoverLow").If("Center").Blend(0.2f);
        // Each row holds a waiting state, the name of its firing state and the flag that keeps the
        // figure in that cover. Clearing the flag leaves cover only from the waiting state, so a
        // firing figure first has to release "fire".
        foreach (var (idle, fire, flag) in new[] { (coverL, "CoverFireLeft", "CoverL"), (coverR, "CoverFireRight", "CoverR"), (coverLow, "CoverFireLow", "Center") })
        {
            idle.To(fire).If("fire").Blend(0.12f);
            idle.To("CoverReload").If("reload").Blend(0.15f);
            idle.To("Grounded").IfNot(flag).Blend(0.2f);
        }
        foreach (var (fire, idle) in new[] { (fireL, "CoverLeft"), (fireR, "CoverRight"), (fireLow, "CoverLow") })
        {
            fire.To(idle).IfNot("fire").Blend(0.12f);
            fire.To("CoverReload").If("reload").Blend(0.15f);
        }
        // A crouching figure borrows the low cover's firing and reloading states, without needing
        // the Center flag.
        crouch.To("CoverFireLow").If("fire").Blend(0.12f);
        fireLow.To("Crouching").IfNot("fire").If("Crouch").Blend(0.12f);
        crouch.To("CoverReload").If("reload").Blend(0.15f);
        // Reloading ends in Grounded whichever cover it began in; a cover flag or Crouch that is
        // still set then leads the figure back from there.
        coverReload.To("Grounded").Exit(1f).Blend(0.15f);
        // down, up and dead, from anything standing
        var standing = new[] { grounded, crouch, sit, talk, fear, scared, activity, idleVariant, search, trunk, pickup, turnL, turnR,
            coverL, coverR, coverLow, fireL, fireR, fireLow, coverReload, getIn, getOut };
        // A new base state must join this list, or a figure in it can neither fall nor die. The
        // seated state is left out on purpose of falling: it gets only the death transition below.
        foreach (var s in standing)
        {
            s.To("FallBack").Equal("FallBack", 1).Blend(0.1f);
            s.To("Death").If("FallGround").Blend(0.1f);
        }
        inCar.To("Death").If("FallGround").Blend(0.1f);
        // FallBack steers the whole fall: 1 knocks the figure down and holds it in Lie, and 2
        // raises it even before the fall clip ends. Setting 0 in mid-fall lets the clip finish,
        // and Lie then passes on to GetUp because the value is no longer 1.
        fall.To("Lie").Exit(1f).Blend(0.1f);
        fall.To("GetUp").Equal("FallBack", 2).Blend(0.2f);
        lie.To("GetUp").When("FallBack", M.NotEqual, 1f).Blend(0.2f);
        lie.To("Death").If("FallGround").Blend(0.1f);
        getUp.To("Grounded").Exit(1f).Blend(0.2f);
        // A new knock interrupts the rise. A value left at 1 does the same, so it has to change
        // before the figure can stand.
        getUp.To("FallBack").Equal("FallBack", 1).Blend(0.1f);
        // No transition leads out of Dead, so parameters alone can't revive a figure.
        death.To("Dead").Exit(1f).Blend(0.1f);

        var u = c.AddLayer("UpperBody", 1f);
        // The mask limits this layer to the upper body, so the legs keep walking or crouching
        // under an aim or a punch.
        u.Mask = HumanSkeleton.UpperBody;
        u.IKPass = false;
        // Has no clip: this is the resting state that the layer's actions return to.
        var empty = u.AddState("Empty", null);
        var punch = u.AddState("Punch", C("Punch"), tag: "Fight");
        var aimP = u.AddState("AimPistol", C("AimPistol"), tag: "Aim");
        var aimR = u.AddState("AimRifle", C("AimRifle"), tag: "Aim");
        var lower = u.AddState("LowerGun", C("LowerGun"));
        var reload = u.AddState("Reload", C("Reload"));
        var change = u.AddState("ChangeGun", C("ChangeGun"));
        var fireStay = u.AddState("FireStay", C("FireRifle"));
        // Plays the Fear clip as the flinch, and leaves it halfway through, at exit time 0.5.
        var flinch = u.AddState("ReceivePunch", C("Fear"));
        u.DefaultState = "Empty";
        empty.To("Punch").If("KickHand").Blend(0.1f);
        punch.To("Empty").IfNot("KickHand").Blend(0.2f);
        // GunHold picks the pose: 0 gives the pistol, 1 the rifle. Comparing with 0.49 on the
        // rifle's side makes exactly 0.5 a rifle, where two strict tests against 0.5 would match
        // neither.
        empty.To("AimPistol").If("MachineGunMode").When("GunHold", M.Less, 0.5f).Blend(0.15f);
        empty.To("AimRifle").If("MachineGunMode").When("GunHold", M.Greater, 0.49f).Blend(0.15f);
        aimP.To("AimRifle").When("GunHold", M.Greater, 0.49f).Blend(0.15f);
        aimR.To("AimPistol").When("GunHold", M.Less, 0.5f).Blend(0.15f);
        aimP.To("LowerGun").IfNot("MachineGunMode").Blend(0.1f);
        aimR.To("LowerGun").IfNot("MachineGunMode").Blend(0.1f);
        lower.To("Empty").Exit(1f).Blend(0.15f);
        // Reloading, changing guns and flinching can start from these four states only. All three
        // return to Empty, and an aiming figure raises its gun again from there if MachineGunMode
        // is still set: AimRifle, Reload, Empty, AimRifle.
        foreach (var s in new[] { empty, aimP, aimR, punch })
        {
            s.To("Reload").If("Reload_gun").Blend(0.1f);
            s.To("ChangeGun").If("ChangeGun").Blend(0.1f);
            s.To("ReceivePunch").If("ReceivePunch").Blend(0.05f);
        }
        empty.To("FireStay").If("FireStay").Blend(0.1f);
        fireStay.To("Empty").IfNot("FireStay").Blend(0.15f);
        reload.To("Empty").Exit(1f).Blend(0.15f);
        change.To("Empty").Exit(1f).Blend(0.15f);
        flinch.To("Empty").Exit(0.5f).Blend(0.2f);
        return c;
    }
}
