using Engine;

namespace Game;

/// <summary>The short "not enough money" popup: it hides itself 2 seconds of game time after it is shown.</summary>
public sealed class NoCoin : Behaviour
{
    public static NoCoin? I { get => WorldSingleton<NoCoin>.Value; set => WorldSingleton<NoCoin>.Value = value; }

    /// <summary>Shows the scene's popup again (a purchase the wallet cannot pay calls this).</summary>
    public static void Show()
    {
        var popup = I;
        if (!popup.IsAlive()) return;
        if (popup.SceneObject.ActiveSelf) popup.SceneObject.SetActive(false);
        popup.SceneObject.SetActive(true);
    }

    protected override void OnEnable() => Invoke(nameof(FadeOut), 2f);

    protected override void OnDisable() => CancelInvoke(nameof(FadeOut));

    public void FadeOut() => SceneObject.SetActive(false);
}
