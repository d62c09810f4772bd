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

    /// <summary>The template: a rect with a bold green amount, placed by the screen point it is made at.</summary>
    public static SceneObject Build()
    {
        var root = UiBuild.Rect("TakenMoneyView", null, new(0f, 0f), Vector2.Zero, new(220, 60));
        var text = UiBuild.Label(root, "", 40, new Color(0.45f, 1f, 0.4f));
        text.RaycastTarget = false;
        root.SceneObject.AddComponent<TakenMoneyView>();
        return root.SceneObject;
    }
}
