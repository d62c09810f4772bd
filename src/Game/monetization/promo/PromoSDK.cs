using Engine;

namespace Game;

/// <summary>The promotion page service; only its existence is looked at so far.</summary>
public sealed class PromoSDK : Behaviour
{
    public static PromoSDK? I { get => WorldSingleton<PromoSDK>.Value; set => WorldSingleton<PromoSDK>.Value = value; }

    protected override void Awake() => I = this;
}
