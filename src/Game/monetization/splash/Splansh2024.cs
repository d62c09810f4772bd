using Engine;

namespace Game;

/// <summary>
/// The publisher's splash: at the first game scene of the process it starts the region and calendar rules and,
/// 3 s of game time later, shows its "policy" child. Later scenes of the process hide it at once.
/// </summary>
[ExecutionOrder(-900)]
public sealed class Splansh2024 : Behaviour
{
    private static readonly WorldStatic<bool> isNoFirstSlot = new();

    /// <summary>The first splash of the process has run; never saved.</summary>
    public static bool isNoFirst { get => isNoFirstSlot.Value; set => isNoFirstSlot.Value = value; }

    protected override void Start()
    {
        AreaAdMgr.Ins.CreateInstance();
        if (isNoFirst)
        {
            SceneObject.SetActive(false);
            return;
        }
        isNoFirst = true;
        Log.Info("!isNoFirst");
        Invoke(nameof(ShowPolicy), 3f);
    }

    public SceneObject? Policy => Transform.Find("policy") is { } t ? t.SceneObject : null;

    public void ShowPolicy()
    {
        Log.Info("policyShow");
        if (Policy is { } p) p.SetActive(true);
    }

    /// <summary>The player agrees to the policy: the splash goes.</summary>
    public void Agree() => SceneObject.SetActive(false);

    // The policy panel is modal: no key reaches the game under it.
    protected override void Update()
    {
        if (Policy is { ActiveSelf: true }) DesktopAdOverlay.ReleaseHeldKeys();
    }
}
