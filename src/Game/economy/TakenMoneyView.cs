using System.Numerics;
using Engine;

namespace Game;

/// <summary>The floating "+amount" over a picked-up bundle: it rises to three quarters of the screen height in
/// <see cref="SpeedTime"/> seconds of game time (so it stands still in a pause), then removes itself.</summary>
public sealed class TakenMoneyView : Behaviour
{
    public const string TemplateName = "TakenMoneyView";

    public string Positiv = "+", Negativ = "-";
    public float SpeedTime = 2f;
    public Text? innerText;
    public RectTransform? thisTrans;
    public float maxHeight, speed;
    public Vector3 lastPos;

    protected override void Awake()
    {
        thisTrans = SceneObject.RectTransform;
        innerText = GetComponentInChildren<Text>(true);
        maxHeight = 0.75f * Screen.Height;
    }

    protected override void Start()
    {
        if (GameMenu.Instance.IsAlive()) GameMenu.Instance.SetParentTakenMoneyView(thisTrans);
        lastPos = Transform.Position;
        speed = (maxHeight - lastPos.Y) / Math.Max(0.01f, SpeedTime);
    }

    protected override void Update()
    {
        if (lastPos.Y < maxHeight)
        {
            lastPos.Y += TmngrScr.TimeDeltaTime * speed;
            Transform.Position = lastPos;
        }
        else Destroy(SceneObject);
    }

    public void SetText(string amount, bool positive)
    {
        if (innerText.IsAlive()) innerText.Content = (positive ? "+" : "-") + amount;
    }
}
