using Engine;

namespace Game;

/// <summary>A label of the frame rate; it removes its own object when it starts, as it ships unused.</summary>
[NotPlaced("a level-editing tool")]
public sealed class FPSCounter : Behaviour
{
    public Text? m_GuiText;

    protected override void Start()
    {
        Destroy(SceneObject);
        m_GuiText = GetComponent<Text>();
    }

    protected override void Update()
    {
        if (m_GuiText.IsAlive()) m_GuiText.Content = string.Format("{0} FPS", TmngrScr.FPS);
    }
}
