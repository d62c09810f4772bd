using Engine;

namespace Game;

/// <summary>The advert hook of game moments.</summary>
public sealed class AdGenerator : Behaviour
{
    public static AdGenerator? I { get => WorldSingleton<AdGenerator>.Value; set => WorldSingleton<AdGenerator>.Value = value; }

    protected override void Awake() => I = this;

    /// <summary>Shows nothing and answers true; callers need no instance.</summary>
    public static bool ShowAnyAD(bool force, int what) => true;
}
