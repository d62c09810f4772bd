using Engine;

namespace Game;

/// <summary>The advert hook of game moments.</summary>
public sealed class AdGenerator : Behaviour
{
    private static readonly WorldStatic<AdGenerator?> iSlot = new();
    public static AdGenerator? I { get => iSlot.Value; set => iSlot.Value = value; }

    protected override void Awake() => I = this;

    /// <summary>Shows nothing and answers true; callers need no instance.</summary>
    public static bool ShowAnyAD(bool force, int what) => true;
}
