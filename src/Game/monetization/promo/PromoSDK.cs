using Engine;

namespace Game;

/// <summary>The promotion page service; only its existence is looked at so far.</summary>
public sealed class PromoSDK : Behaviour
{
    private static readonly WorldStatic<PromoSDK?> iSlot = new();
    public static PromoSDK? I { get => iSlot.Value; set => iSlot.Value = value; }

    protected override void Awake() => I = this;
}
