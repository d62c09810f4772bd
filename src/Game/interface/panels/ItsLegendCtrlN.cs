/*
 * Opens and closes the legend panel from its button. SetPanel flips curPanSt between 0 and 1 and
 * sets nowMoving; Update then steps the panel towards vecPos[curPanSt] until it arrives. Enabling
 * the component puts the panel straight back at place 0.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The map's legend: its button slides the panel between two places, a set number of units a frame.</summary>
public sealed class ItsLegendCtrlN : Behaviour
{
    public Button? wrpBTN;
    public Vector3[] vecPos = [new(131, -80, 0), new(-131, -80, 0)];
    public int curPanSt;
    public bool nowMoving;
    public float currSpeed = 20f;
    public Sprite?[] LegendButtonSprites = new Sprite?[2];
    public RectTransform? currentRect;

    protected override void Awake()
    {
        wrpBTN = GetComponent<Button>();
        // Without a button nothing could open the legend, so its panel is hidden and no listener
        // is added.
        if (!wrpBTN.IsAlive())
        {
            if (currentRect.IsAlive()) currentRect.SceneObject.SetActive(false);
            return;
        }
        wrpBTN.OnClick.AddListener(SetPanel);
    }

    protected override void OnEnable() => DisablePanel();

    public void DisablePanel()
    {
        if (currentRect.IsAlive() && vecPos.Length > 0) currentRect.AnchoredPosition = new Vector2(vecPos[0].X, vecPos[0].Y);
        curPanSt = 0;
        ShowSprite();
        // Stops a slide that was cut off when the component was disabled, so Update does not carry
        // it on.
        nowMoving = false;
    }

    public void SetPanel()
    {
        // A press during a slide reverses it from where the panel is, since Update steps from the
        // current position.
        curPanSt = curPanSt == 0 ? 1 : 0;
        ShowSprite();
        nowMoving = true;
    }

    private void ShowSprite()
    {
        var img = wrpBTN.IsAlive() ? wrpBTN.TargetGraphic as Image : null;
        // A missing sprite leaves the button's present image in place.
        if (img.IsAlive() && curPanSt < LegendButtonSprites.Length && LegendButtonSprites[curPanSt] is { } s) img.Sprite = s;
    }

    protected override void Update()
    {
        if (!nowMoving || !currentRect.IsAlive() || vecPos.Length < 2) return;
        var p = currentRect.AnchoredPosition;
        if (curPanSt == 1)
        {
            p.X += currSpeed;
            // A step may pass the target, so the panel is set exactly on it, Y included, before
            // the slide ends.
            if (p.X >= vecPos[1].X) { p = new Vector2(vecPos[1].X, vecPos[1].Y); nowMoving = false; }
        }
        else
        {
            p.X -= currSpeed;
            if (p.X <= vecPos[0].X) { p = new Vector2(vecPos[0].X, vecPos[0].Y); nowMoving = false; }
        }
        currentRect.AnchoredPosition = p;
    }
}
