using Engine;

namespace Game;

/// <summary>The promotion page service; only its existence is looked at so far.</summary>
public sealed class PromoSDK : Behaviour
{
    public static PromoSDK? I;

    protected override void Awake() => I = this;
}
