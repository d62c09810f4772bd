using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The player's target lock: a tap locks the person or car under the finger, firing without a lock picks the
/// nearest visible living person in front of the camera; while locked the player turns to the target.
/// </summary>
public sealed class CrshPlayer : Behaviour
{
    public static CrshPlayer? Instance { get => WorldSingleton<CrshPlayer>.Value; set => WorldSingleton<CrshPlayer>.Value = value; }

    public float K_SCREEN = 0.7f;
    public TargetCrosshair? Crosshair;
    public FreeLookCam? Cam;
    public Camera? MotionCamera;
    public Transform playerTrans = null!;
    public IMoveStick? Joystick;
    public readonly List<MeshRenderer> meshList = [];
    private Transform? targTF;
    public Quaternion tartRot = Quaternion.Identity, plTargRot = Quaternion.Identity;
    public Vector2 iniPos;
    public HealScr? targHeal;
    public HealScr? plHeal;
    public ICarLife? carHeal;
    public MeshRenderer? rendChange;
    public float weapRng = 100f;
    public float mn_smoothN = 10f;
    public float DPI = 1f / 96f;
    public float ScreenWidthMax, ScreenHeightMax;

    public const float TapRange = 90f;
    public const float ViewAngle = 60f;

    public Transform? TARGET => targTF.IsAlive() ? targTF : null;
    public bool HAS_TARGET => TARGET is not null;

    protected override void Awake()
    {
        Instance = this;
        playerTrans = Transform;
        if (!Crosshair) Crosshair = GetComponent<TargetCrosshair>();
        var me = GetComponent<CharAbout>();
        plHeal = me.IsAlive() ? me.LifeControl : GetComponent<HealScr>();
        // The reported density may be 0 (unknown): the screen's fallback keeps the tap test finite.
        DPI = 1f / Screen.EffectiveDpi;
    }

    protected override void Start()
    {
        if (!Cam) Cam = FreeLookCam.I;
        if (!MotionCamera && Cam.IsAlive()) MotionCamera = Cam.cam;
        Joystick ??= MobileJoystick.I ? MobileJoystick.I : null;
    }

    protected override void OnDisable() => DisableTarget();

    public void AddMeshToList(MeshRenderer? r)
    {
        if (r is null || meshList.Contains(r)) return;
        // The people destroyed since are dropped here too, not only when the player aims: a player on fists never
        // looks for a target, and the list would hold every destroyed walker's whole body for the session.
        meshList.RemoveAll(m => !m);
        meshList.Add(r);
    }

    public void RemoveMeshFromList(MeshRenderer? r)
    {
        if (r is not null) meshList.Remove(r);
    }

    private bool OnFists
    {
        get
        {
            var w = PlCtrl.I.IsAlive() ? PlCtrl.I!.ControlWeapon.Weapon : null;
            return !w.IsAlive() || w!.CurrentTypeWeapon == WeaponsSubTypes.FISTS;
        }
    }

    /// <summary>The player sits in a car: the camera belongs to the car then.</summary>
    public bool InCar
    {
        get
        {
            var c = PlScrN.CurrentObjectPlayerControl;
            return c.IsAlive() && c != playerTrans;
        }
    }

    protected override void Update()
    {
        if (InCar)
        {
            if (targTF is not null || rendChange is not null) DropLock(false);
            return;
        }
        if (!GameController.Paused && !(plHeal.IsAlive() && !plHeal!.isLived)) DetectTaps();
        if (targTF is null) return;
        if (!targTF) { DisableTarget(); return; }
        Facing();
    }

    private void DetectTaps()
    {
        ScreenWidthMax = K_SCREEN * Screen.Width;
        ScreenHeightMax = K_SCREEN * Screen.Height;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // The right mouse button's virtual finger only drags the view, and the movement keys' finger only
            // holds the move stick: letting go of a key is no tap on the city.
            if (t.FingerId is Input.VirtualFingerId or KeyboardStick.FingerId) continue;
            var p = t.Position;
            if (p.X > ScreenWidthMax || p.Y > ScreenHeightMax) continue;
            if (t.Phase == TouchPhase.Began) iniPos = p;
            else if (t.Phase == TouchPhase.Ended && DPI * Vector2.DistanceSquared(p, iniPos) < 25f)
            {
                iniPos = Vector2.Zero;
                CheckTargets(p);
            }
        }
    }

    private void Facing()
    {
        var v = targTF!.Position - playerTrans.Position;
        float side = Joystick?.PublicMotion.X ?? 0f;
        if (side > -0.8f && side < 0.8f && new Vector2(v.X, v.Z).LengthSquared() > 1e-6f)
        {
            tartRot = MathX.LookRotation(v);
            var e = MathX.ToEuler(playerTrans.Rotation);
            float yaw = MathX.ToEuler(tartRot).Y;
            plTargRot = MathX.Euler(e.X, yaw, e.Z);
            float diff = MathX.DeltaAngle(MathX.ToEuler(plTargRot).Y, yaw);
            CombatKit.Face(playerTrans, MathF.Abs(diff) > 2.5f || MathF.Abs(MathX.DeltaAngle(e.Y, yaw)) > 2.5f
                ? Quaternion.Slerp(playerTrans.Rotation, plTargRot, Math.Clamp(mn_smoothN * TmngrScr.TimeDeltaTime, 0f, 1f))
                : plTargRot);
        }
        if (!Visible(rendChange) || AngleToView(v) > ViewAngle || v.LengthSquared() >= weapRng * weapRng)
        {
            DisableTarget();
            return;
        }
        if (targHeal.IsAlive() && targHeal!.HP <= 0)
        {
            if (Crosshair.IsAlive()) Crosshair!.DeactivateCrosshair();
            targHeal = null;
        }
    }

    private float AngleToView(Vector3 v)
    {
        var f = Cam.IsAlive() ? Cam!.thisTrans.Forward : playerTrans.Forward;
        return MathX.Angle(v, f);
    }

    /// <summary>Shown and inside the main camera's view.</summary>
    public bool Visible(MeshRenderer? r)
    {
        if (r is null || !r || !r.IsVisible) return false;
        var cam = MotionCamera.IsAlive() ? MotionCamera : Camera.Main;
        if (!cam.IsAlive()) return true;
        var vp = cam!.WorldToViewportPoint(r.Transform.Position);
        return vp.Z > 0f && vp.X >= 0f && vp.X <= 1f && vp.Y >= 0f && vp.Y <= 1f && vp.Z <= cam.FarClipPlane;
    }

    public void CheckTargets(Vector2 p)
    {
        if (OnFists)
        {
            DisableTarget();
            return;
        }
        var cam = MotionCamera.IsAlive() ? MotionCamera : Camera.Main;
        if (!cam.IsAlive()) return;
        var best = Touched(cam!, p);
        if (best is null) DisableTarget();
        else SetTarget(RootOf(best), false);
    }

    /// <summary>Inside the part of the screen where a tap locks: not the top or the right 30 %.</summary>
    public bool InTapZone(Vector2 p) => p.X <= K_SCREEN * Screen.Width && p.Y <= K_SCREEN * Screen.Height;

    /// <summary>
    /// The desktop's left button fires as it goes down: a press on a person or car in the tap zone locks it first,
    /// so the shot goes at what was clicked and not at the nearest person the automatic pick would take. Anywhere
    /// else nothing changes (the release's tap decides as a finger's would).
    /// </summary>
    public bool LockUnderPointer(Vector2 p)
    {
        if (InCar || OnFists || !InTapZone(p) || GameController.Paused || (plHeal.IsAlive() && !plHeal!.isLived)) return false;
        var cam = MotionCamera.IsAlive() ? MotionCamera : Camera.Main;
        if (!cam.IsAlive() || Touched(cam!, p) is not { } c) return false;
        SetTarget(RootOf(c), false);
        return HAS_TARGET;
    }

    /// <summary>The nearest person or car the ray through a screen point touches.</summary>
    private Collider? Touched(Camera cam, Vector2 p)
    {
        var hits = Physics.RaycastAll(cam.ScreenPointToRay(p), TapRange);
        weapRng = 100f;
        // The query lists hits in no order: the nearest qualifying one is what the finger touched.
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var h in hits)
        {
            var c = h.Collider;
            if (c is null || !c || h.Distance >= bestDistance || !Qualifies(c)) continue;
            best = c;
            bestDistance = h.Distance;
        }
        return best;
    }

    private bool Qualifies(Collider c)
    {
        var go = c.SceneObject;
        if (c.GetComponentInParent<CharAbout>() is { } who && who.SceneObject == SceneObject) return false;
        if (go == SceneObject) return false;
        var car = c.GetComponentInParent<ICarLife>();
        if (car is not null) return !car.BlockHowTarget;
        return go.CompareTag("TrafficCar") || go.CompareTag("AI") || c.GetComponentInParent<CharAbout>() is not null;
    }

    private static Transform RootOf(Collider c)
    {
        var who = c.GetComponentInParent<CharAbout>();
        if (who.IsAlive()) return who!.Transform;
        if (c.GetComponentInParent<ICarLife>() is Component car) return car.Transform;
        return c.Transform;
    }

    public bool FindNextTarget()
    {
        if (OnFists) return false;
        weapRng = 100f;
        rendChange = null;
        float best = 10000f;
        Transform? bestRoot = null;
        var from = playerTrans.Position;
        var forward = Cam.IsAlive() ? Cam!.thisTrans.Forward : playerTrans.Forward;
        for (int i = meshList.Count - 1; i >= 0; i--)
        {
            var r = meshList[i];
            if (!r) { meshList.RemoveAt(i); continue; }
            if (!Visible(r)) continue;
            var h = r.GetComponentInParent<HealScr>();
            if (!h.IsAlive() || h!.HP <= 0) continue;
            var root = h.Transform;
            var v = root.Position - from;
            float d2 = v.LengthSquared();
            if (d2 > best || MathX.Angle(v, forward) >= ViewAngle) continue;
            if (!Physics.Linecast(from + forward + Vector3.UnitY, root.Position + Vector3.UnitY, out var hit)) continue;
            if (hit.Collider is null || !hit.Collider.SceneObject.CompareTag("AI")) continue;
            rendChange = r;
            bestRoot = root;
            best = d2;
        }
        if (rendChange is not null && bestRoot is not null && Visible(rendChange))
        {
            SetTarget(bestRoot, true);
            return true;
        }
        DisableTarget();
        return false;
    }

    public void SetTarget(Transform? t, bool found)
    {
        if (t is null || !t) return;
        targTF = t;
        bool accepted;
        var car = t.SceneObject.GetComponent<ICarLife>();
        if (car is not null)
        {
            carHeal = car;
            targHeal = t.SceneObject.GetComponent<HealScr>();
            accepted = car.Lifes > 0 || (targHeal.IsAlive() && targHeal!.HP > 0);
        }
        else
        {
            targHeal = t.SceneObject.GetComponent<HealScr>();
            accepted = targHeal.IsAlive() && targHeal!.HP > 0;
        }
        if (!accepted)
        {
            targTF = null;
            return;
        }
        if (!found) rendChange = t.SceneObject.GetComponentInChildren<MeshRenderer>();
        if (Cam.IsAlive())
        {
            Cam!.PrevState = Cam.CurrentState;
            Cam.CurrentState = CameraState.AUTO;
        }
        if (Crosshair.IsAlive()) Crosshair!.SetTarget(t);
        var v = t.Position - playerTrans.Position;
        if (v.LengthSquared() > 1e-6f) tartRot = MathX.LookRotation(v);
        var e = MathX.ToEuler(playerTrans.Rotation);
        plTargRot = MathX.Euler(e.X, MathX.ToEuler(tartRot).Y, e.Z);
    }

    /// <summary>Drops the lock when the target is gone or dead.</summary>
    public void CheckTarget()
    {
        if (!targHeal.IsAlive() || targHeal!.HP <= 0) DisableTarget();
    }

    public void DisableTarget() => DropLock(!InCar);

    /// <summary>The car camera is the car's business: a lock dropped in a car leaves the camera alone.</summary>
    private void DropLock(bool handBackCamera)
    {
        rendChange = null;
        targHeal = null;
        carHeal = null;
        targTF = null;
        if (Crosshair.IsAlive()) Crosshair!.ClearTarget();
        if (!handBackCamera || !Cam.IsAlive()) return;
        Cam!.PrevState = CameraState.HANDLE;
        Cam.CurrentState = CameraState.HANDLE;
    }
}
