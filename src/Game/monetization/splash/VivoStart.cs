using Engine;

namespace Game;

/// <summary>
/// A store edition's start: its first scene sends the player to the "Policy" scene after 2 s, whose buttons agree
/// (on to the menu) or refuse (nothing).
/// </summary>
[NotPlaced("the start of a store edition; this edition starts at the boot scene")]
public sealed class VivoStart : Behaviour
{
    public const string PolicyScene = "Policy";

    public int m_index;

    protected override void Start()
    {
        if (m_index == 0) Invoke(nameof(LoadPolicy), 2f);
    }

    public void LoadPolicy() => Scenes.Load(PolicyScene);

    public void Agree()
    {
        // This edition's scene after the policy is the menu.
        Log.Info("Policy agreed: loading the menu scene");
        Scenes.Load(SceneLoadAnalytics.MenuScene);
    }

    public void Refuse() { }
}
